using System.Collections;
using System.Numerics;
using SchoolTown.Content.World;
using SchoolTown.Engine;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Content.Items;

/// <summary>
/// A scripted moment of daily life for trials and screenshots (--daily NAME): goes to the spot, walks there with
/// the sticks and presses what a player would, then hands the controls back.
/// </summary>
public sealed class DailyDemo : Behaviour
{
    /// <summary>The names the command line accepts.</summary>
    public static readonly string[] Names = { "sushi", "sushi-eaten", "ramen", "ramen-eaten", "vending", "drink", "toilet", "sleep", "wheel", "wheel-view", "bicycle" };

    /// <summary>The moment to play once the game scene runs, or null.</summary>
    public static string? scene;

    public string script = "";

    private PlayerMoveController _pmc = null!;

    protected override void Start()
    {
        _pmc = PlayerMoveController.player;
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        yield return null;
        switch (script)
        {
            case "sushi":
            case "sushi-eaten":
                _pmc.MoveSpot(12);
                yield return Walk(new Vector3(39f, -0.247f, -77.5f));
                _pmc.PushButtonX();
                yield return new WaitForSeconds(1f);
                EngineObject.FindObjectOfType<Shop>()!.BuyItem(301);
                if (script == "sushi-eaten")
                {
                    yield return new WaitForSeconds(1f);
                    _pmc.PushButtonX();
                }
                // Over the shoulder of the next seat, looking at the counter in front of the player.
                LookFrom(new Vector3(40.1f, 1.05f, -77.1f), new Vector3(39f, 0.35f, -78.05f));
                break;
            case "ramen":
            case "ramen-eaten":
                _pmc.MoveSpot(12);
                yield return Walk(new Vector3(41.5f, -0.247f, -73f));
                yield return Walk(new Vector3(42.4f, -0.247f, -70f));
                yield return Walk(new Vector3(43.3f, -0.247f, -70f));
                _pmc.PushButtonX();
                yield return new WaitForSeconds(1f);
                EngineObject.FindObjectOfType<Shop>()!.BuyItem(ShopCounter.RamenOrder);
                // The ramen menu stays for another bowl; close it as its close control does.
                _pmc.canvasBuyRamen.SetActive(false);
                if (script == "ramen-eaten")
                {
                    yield return new WaitForSeconds(1f);
                    _pmc.PushButtonX();
                }
                LookFrom(new Vector3(43.6f, 0.95f, -71.2f), new Vector3(43.85f, 0.4f, -70f));
                break;
            case "vending":
            case "drink":
                _pmc.MoveSpot(11);
                yield return Walk(new Vector3(-22.87f, -0.5f, 24.3f));
                if (script == "drink")
                {
                    // Buy from the red machine: a can at the buyer's feet.
                    yield return Walk(new Vector3(-24.6f, -0.5f, 24.3f));
                    _pmc.PushButtonX();
                    // Turned aside, so the follow camera sees the can at the machine's foot past the buyer.
                    _pmc.transform.eulerAngles = new Vector3(0f, 270f, 0f);
                }
                break;
            case "toilet":
                _pmc.MoveSpot(4);
                yield return Walk(new Vector3(17.3f, 3.553f, 20.9f));
                yield return Walk(new Vector3(17.3f, 3.553f, 22.9f));
                _pmc.PushButtonX();
                break;
            case "sleep":
                _pmc.MoveSpot(14);
                yield return Walk(new Vector3(-55.2f, -0.3f, -87.3f));
                _pmc.PushButtonX();
                break;
            case "wheel":
                _pmc.MoveSpot(16);
                yield return Walk(new Vector3(-185f, -1.2f, -88f));
                yield return Walk(new Vector3(-176f, -1.2f, -96f));
                yield return Walk(new Vector3(-173f, -1.2f, -96f));
                // The wait for a gondola goes by fast.
                Time.timeScale = 4f;
                while (!(_pmc.currentActionObject is { } p && p.name == "Gondola ride" && Vector3.Distance(p.transform.position, _pmc.transform.position) < 0.4f))
                    yield return null;
                Time.timeScale = 1f;
                _pmc.PushButtonX();
                // A quarter of a turn up, facing out over the park.
                _pmc.transform.localRotation = Rotation.Euler(0f, 0f, 0f);
                yield return new WaitForSeconds(20f);
                break;
            case "wheel-view":
                _pmc.MoveSpot(16);
                yield return Walk(new Vector3(-187f, -1.2f, -86f));
                // Face the wheel, and let it turn a while.
                var to = DailyLife.WheelHub - _pmc.transform.position;
                _pmc.transform.eulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
                yield return new WaitForSeconds(8f);
                break;
            case "bicycle":
                _pmc.MoveSpot(16);
                yield return Walk(new Vector3(-205f, -1.2f, -88f));
                yield return Walk(DailyLife.BicycleLoop[0] + new Vector3(0.6f, 0f, 0f));
                _pmc.PushButtonX();
                yield return new WaitForSeconds(3f);
                break;
        }
        Time.timeScale = 1f;
        Log.Info($"Daily moment '{script}' reached at frame {Time.frameCount}: player at {_pmc.transform.position}, state {_pmc.iPlayerState}, point {_pmc.currentActionObject?.name ?? "none"}.");
        // Hold the moment still for the picture a little after reaching it (the toilet's notice is still rising).
        yield return new WaitForSeconds(script == "toilet" ? 0.3f : 1f);
        Time.timeScale = 0f;
    }

    /// <summary>A still camera over the main view, for a close look at what the player has in front of them.</summary>
    private static void LookFrom(Vector3 position, Vector3 target)
    {
        var go = new GameObject("Daily demo camera");
        go.transform.position = position;
        go.transform.LookAt(target);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.05f;
        cam.depth = 5f;
    }

    /// <summary>Turns with the right stick and walks with the left until the player stands at the target.</summary>
    private IEnumerator Walk(Vector3 target)
    {
        var left = _pmc.leftController;
        var right = _pmc.rightController;
        for (int frame = 0; frame < 3000; frame++)
        {
            var to = target - _pmc.transform.position;
            to.Y = 0f;
            if (to.Length() < 0.15f) break;
            float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            float error = Mathf.DeltaAngle(_pmc.transform.eulerAngles.Y, want);
            right.SetDeflection(Math.Clamp(error / 20f, -1f, 1f), 0f);
            left.SetDeflection(0f, MathF.Abs(error) < 25f ? Math.Clamp(to.Length() * 1.5f, 0.25f, 1f) : 0f);
            yield return null;
        }
        left.SetDeflection(0f, 0f);
        right.SetDeflection(0f, 0f);
        // Long enough for a physics step to report the volume the player now stands in.
        yield return new WaitForSeconds(0.1f);
    }
}
