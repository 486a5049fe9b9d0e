namespace SchoolTown.Engine;

/// <summary>Where a host's input comes from; <see cref="Runtime.RunFrame"/> calls it at the start of each frame.</summary>
public interface IFrameInput
{
    /// <summary>Reports into <see cref="Input"/> (and the gamepad into <see cref="ControlBindings"/>) what the devices did since the last frame.</summary>
    void ReadDevices();

    /// <summary>This frame's input is ready: the host's own keys (overlays, full screen) read it here, before the frame runs.</summary>
    void InputReady();
}
