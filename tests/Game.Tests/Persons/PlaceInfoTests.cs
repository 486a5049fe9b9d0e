/*
 * Checks the seat, stall and police places of PlaceInfo, where each position table is paired by
 * index with a table of facing angles. One test samples single entries from the four pairs, the
 * other checks sizes, distinct seats and the pattern of facings over the whole tables.
 */
using System.Numerics;
using SchoolTown.Game.Persons;

namespace SchoolTown.Game.Tests.Persons;

public class PlaceInfoTests
{
    /// <summary>
    /// The auditorium rows fit eight seats to a row. Index 9 is row 1, column 1: x is -44.45 - 1.2
    /// and z is 19.66 + 2. Index 44 is row 5, column 4, past both gaps, which add 0.9 along x and
    /// 2.29 along z: 19.66 + 10 + 2.29 = 31.95.
    /// </summary>
    [Theory]
    [InlineData("auditorium", 0, -44.45f, 3.6f, 19.66f, 180f)]
    [InlineData("auditorium", 9, -45.65f, 3.6f, 21.66f, 180f)]
    [InlineData("auditorium", 63, -53.75f, 3.6f, 35.95f, 180f)]
    [InlineData("auditorium", 36, -50.15f, 3.6f, 27.66f, 180f)]   // across both aisles
    [InlineData("auditorium", 44, -50.15f, 3.6f, 31.95f, 180f)]
    [InlineData("kitchen", 0, -44.9f, 0.02f, 24.7f, 0f)]
    [InlineData("kitchen", 7, -48.3f, 0.02f, 25.7f, 180f)]
    [InlineData("kitchen", 9, -50.8f, 0.02f, 24.7f, 0f)]
    [InlineData("kitchen", 47, -53.6f, 0.02f, 33.7f, 180f)]
    [InlineData("toilet", 1, 16.1f, 3.553f, 23.0f, 180f)]
    [InlineData("toilet", 3, 13.8f, 3.553f, 23.0f, 180f)]
    [InlineData("police", 0, -287.5f, -0.4f, -91.3f, 180f)]
    public void Entries_follow_the_table_rules(string table, int index, float x, float y, float z, float facing)
    {
        var p = new PlaceInfo();
        var (pos, ang) = table switch
        {
            "auditorium" => (p.auditoriumSeatList, p.auditoriumSeatAngleList),
            "kitchen" => (p.kitchenSeatList, p.kitchenSeatAngleList),
            "toilet" => (p.toiletList, p.toiletAngleList),
            _ => (p.policeList, p.policeAngleList),
        };
        Assert.Equal(new Vector3(x, y, z), pos[index]);
        Assert.Equal(new Vector3(0, facing, 0), ang[index]);
    }

    [Fact]
    public void Tables_have_their_sizes_distinct_seats_and_facing_sides()
    {
        var p = new PlaceInfo();
        Assert.Equal(64, p.auditoriumSeatList.Length);
        Assert.Equal(64, p.auditoriumSeatAngleList.Length);
        Assert.Equal(48, p.kitchenSeatList.Length);
        // The angle table is longer than the seat table, so angles 48 to 63 have no seat. Loop
        // over the seats when using both.
        Assert.Equal(64, p.kitchenSeatAngleList.Length);
        Assert.Equal(4, p.toiletList.Length);
        Assert.Equal(4, p.toiletAngleList.Length);
        Assert.Equal(2, p.policeList.Length);
        // The second police place is left at zero in both tables; index 0 is the one with a real
        // position.
        Assert.Equal(Vector3.Zero, p.policeList[1]);
        Assert.Equal(Vector3.Zero, p.policeAngleList[1]);
        Assert.Equal(64, p.auditoriumSeatList.Distinct().Count());
        Assert.Equal(48, p.kitchenSeatList.Distinct().Count());
        // Seats come in fours, two facing 0 and then two facing 180: index 7 leaves 3, hence 180.
        for (int i = 0; i < 64; i++)
            Assert.Equal(i % 4 < 2 ? 0f : 180f, p.kitchenSeatAngleList[i].Y);
        // Instances are independent copies: changing one leaves the next untouched.
        p.kitchenSeatList[0] = Vector3.One;
        Assert.Equal(new Vector3(-44.9f, 0.02f, 24.7f), new PlaceInfo().kitchenSeatList[0]);
    }
}
