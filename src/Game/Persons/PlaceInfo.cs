using System.Numerics;

namespace SchoolTown.Game.Persons;

/// <summary>
/// Where persons go on their own: the assembly seats, the cafeteria seats, the school toilets and the police post,
/// with the facing at each (Euler degrees). Every instance holds the same values; each person keeps its own copy.
/// </summary>
public sealed class PlaceInfo
{
    private static readonly float[] s_auditoriumX = { -44.45f, -45.65f, -46.85f, -48.05f, -50.15f, -51.35f, -52.55f, -53.75f };
    private static readonly float[] s_auditoriumZ = { 19.66f, 21.66f, 23.66f, 25.66f, 27.66f, 31.95f, 33.95f, 35.95f };
    private const float AuditoriumY = 3.6f;

    // Per table column the x of seat 0 and seat 1; per table row the z of side 0 and side 1.
    private static readonly float[,] s_kitchenX = { { -44.9f, -45.58f }, { -47.6f, -48.3f }, { -50.0f, -50.8f }, { -52.8f, -53.6f } };
    private static readonly float[,] s_kitchenZ = { { 24.7f, 25.7f }, { 28.5f, 29.5f }, { 32.7f, 33.7f } };
    private const float KitchenY = 0.02f;

    private static readonly Vector3 s_facingBack = new(0f, 180f, 0f);

    public Vector3[] auditoriumSeatAngleList;
    public Vector3[] auditoriumSeatList;
    public Vector3[] kitchenSeatList;
    /// <summary>16 entries longer than the seat table; the two sides of a table face each other.</summary>
    public Vector3[] kitchenSeatAngleList;
    public Vector3[] toiletList;
    public Vector3[] toiletAngleList;
    /// <summary>Entry 0 is the police post; entry 1 is unused.</summary>
    public Vector3[] policeList;
    public Vector3[] policeAngleList;

    public PlaceInfo()
    {
        auditoriumSeatList = new Vector3[64];
        auditoriumSeatAngleList = new Vector3[64];
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 8; col++)
            {
                int i = 8 * row + col;
                auditoriumSeatList[i] = new Vector3(s_auditoriumX[col], AuditoriumY, s_auditoriumZ[row]);
                auditoriumSeatAngleList[i] = s_facingBack;
            }

        kitchenSeatList = new Vector3[48];
        for (int tableRow = 0; tableRow < 3; tableRow++)
            for (int tableCol = 0; tableCol < 4; tableCol++)
                for (int side = 0; side < 2; side++)
                    for (int seat = 0; seat < 2; seat++)
                        kitchenSeatList[16 * tableRow + 4 * tableCol + 2 * side + seat] =
                            new Vector3(s_kitchenX[tableCol, seat], KitchenY, s_kitchenZ[tableRow, side]);

        kitchenSeatAngleList = new Vector3[64];
        for (int i = 0; i < kitchenSeatAngleList.Length; i++)
            kitchenSeatAngleList[i] = i % 4 < 2 ? Vector3.Zero : s_facingBack;

        toiletList = new Vector3[]
        {
            new(17.3f, 3.553f, 23.0f), new(16.1f, 3.553f, 23.0f), new(14.9f, 3.553f, 23.0f), new(13.8f, 3.553f, 23.0f),
        };
        toiletAngleList = new Vector3[] { s_facingBack, s_facingBack, s_facingBack, s_facingBack };

        policeList = new Vector3[] { new(-287.5f, -0.4f, -91.3f), Vector3.Zero };
        policeAngleList = new Vector3[] { s_facingBack, Vector3.Zero };
    }
}
