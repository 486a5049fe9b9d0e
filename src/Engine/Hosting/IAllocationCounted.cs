namespace SchoolTown.Engine;

/// <summary>A stand-in for the devices that counts what it allocates itself, so a host's figures can leave it out.</summary>
public interface IAllocationCounted
{
    /// <summary>Bytes allocated so far on the thread that reads the devices.</summary>
    long allocatedBytes { get; }
}
