/*
 * Chooses and plays out what the bot does next, through key taps, pad buttons, two stick values
 * and a pointer rather than by calling the game's actions. NextErrand looks at the active scene
 * and hands back one errand as an iterator; in the town it takes errands from a queue that
 * PlanRound fills once for a loaded scene. Errands are built from small timed steps (Wait, Until,
 * Click, Face, WalkTo) that yield once a frame and nest by yielding one another. The steps share
 * _left, _right and the mouse fields, which hold their value until set again, so a step that tilts
 * a stick must also centre it. Waits give up silently after their time limit, so errands look at
 * the game's state again before relying on it.
 */
using System.Collections;
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Autoplay;

// The errands: what the bot does in each scene, as steps of one frame each.
public sealed partial class AutoplayBot
{
    /// <summary>
    /// These have to be compile-time constants, since NextErrand uses them as case labels.
    /// </summary>
    private const string GameScene = CharacterSelectManager.GAME_SCENE;
    private const string TitleScene = PlayerMoveController.TITLE_SCENE;
    private const string SelectScene = TitleManager.NEXT_SCENE;

    /// <summary>
    /// Holds functions that make errands, not started iterators, so an errand reads the player and
    /// the world only when its turn comes.
    /// </summary>
    private readonly Queue<Func<IEnumerator>> _plan = new();
    /// <summary>
    /// The scene the queue was made for. Compared by reference, so a newly loaded scene object gets
    /// a new plan even under the same name.
    /// </summary>
    private Scene? _planScene;
    /// <summary>
    /// True once this round's one continue has been used; it decides what AtGameOver does, and only
    /// PlanRound clears it.
    /// </summary>
    private bool _continued;
    /// <summary>
    /// Path buffer reused by WalkTo and rewritten at each replanning, so two walks must not run at
    /// the same time.
    /// </summary>
    private readonly List<Vector3> _corners = new(64);

    /// <summary>
    /// Not an iterator itself: the choice is made at the moment of the call, from the state the
    /// game is in then.
    /// </summary>
    private IEnumerator NextErrand()
    {
        var scene = SceneManager.activeScene;
        switch (scene.name)
        {
            case TitleScene: return AtTitle();
            case SelectScene: return AtSelect();
            case GameScene:
                // Everything below reads the player, so while there is none the bot only pauses
                // half a second and is asked again.
                if (Player() is not { } pmc) return Pause("waiting for the player", 0.5f);
                if (!ReferenceEquals(_planScene, scene)) PlanRound(scene);
                // Game over comes before the queue, so errands still waiting there are kept and go
                // on after a continue.
                if (pmc.canvasGameOver.activeSelf) return AtGameOver();
                if (Advertisement.isShowing) return WatchVideo();
                // PlanRound puts a police errand last, so an empty queue means that one has been
                // taken. From then on the answer is the police again, until a game over leads back
                // to the title.
                return _plan.Count > 0 ? _plan.Dequeue()() : Police(final: true);
            default:
                return Leave();
        }
    }

    // --- the front end ---------------------------------------------------------------------------------

    private IEnumerator AtTitle()
    {
        Begin("title");
        // Gives the scene a second to settle before the first key.
        yield return Wait(1f);
        // The language twice: there and back, so the round plays in the language it began in.
        if (_rng.Next(3) == 0)
        {
            Tap(KeyCode.L);
            yield return Wait(0.5f);
            Tap(KeyCode.L);
            yield return Wait(0.5f);
        }
        Tap(KeyCode.Return);
        // Ends as soon as the scene changes. If it has not changed after 10 seconds the errand
        // ends all the same, and NextErrand, finding the title still there, starts it again.
        yield return Until(() => SceneManager.activeScene.name != TitleScene, 10f);
    }

    private IEnumerator AtSelect()
    {
        Begin("character select");
        yield return Wait(1f);
        var select = EngineObject.FindObjectOfType<CharacterSelectManager>();
        // The upper bound is exclusive, so the selection moves 0 to 3 places to the right.
        int steps = _rng.Next(0, 4);
        for (int i = 0; i < steps; i++)
        {
            Tap(KeyCode.RightArrow);
            yield return Wait(0.4f);
        }
        if (select is not null && !select.IsUnlocked(select.iSelectCharacter))
        {
            // Unlocked by watching a video, as a player would; if that does not take, back to the first.
            Tap(KeyCode.U);
            yield return Wait(0.5f);
            yield return WatchVideo();
            yield return Wait(0.5f);
            // Steps left until the selection is on an unlocked character. The limit of 16 presses
            // keeps the loop from running on if none is reached, and it presses nothing if the
            // video did unlock the character.
            for (int i = 0; i < 16 && !select.IsUnlocked(select.iSelectCharacter); i++)
            {
                Tap(KeyCode.LeftArrow);
                yield return Wait(0.3f);
            }
        }
        Tap(KeyCode.Return);
        // The scene name alone is not enough: the errands need a player, so this waits for both.
        yield return Until(() => SceneManager.activeScene.name == GameScene && Player() is not null, 20f);
    }

    /// <summary>
    /// The way out of a scene that has no errands of its own: Escape, then two seconds for it to
    /// take effect.
    /// </summary>
    private IEnumerator Leave()
    {
        Begin("leave " + SceneManager.activeScene.name);
        Tap(KeyCode.Escape);
        yield return Wait(2f);
    }

    /// <summary>
    /// Waits for a video to open, then for it to close. If none opens within 3 seconds the second
    /// wait is over at once, so it may be called after a key press that might not start a video.
    /// </summary>
    private IEnumerator WatchVideo()
    {
        yield return Until(() => Advertisement.isShowing, 3f);
        yield return Until(() => !Advertisement.isShowing, 15f);
    }

    // --- the round in the town -------------------------------------------------------------------------

    /// <summary>Every place once, by the go menu or the map, with the errands of each place between, in the seed's order.</summary>
    private void PlanRound(Scene scene)
    {
        // Recorded first, so that NextErrand does not plan again for this scene and throw away the
        // queue.
        _planScene = scene;
        _plan.Clear();
        _continued = false;
        var errands = new List<Func<IEnumerator>>
        {
            () => Walk(4f),
            () => Walk(3f),
            () => OwnInfo(),
            () => Message(),
            () => CoinVideo(),
            () => Talk(),
            () => Talk(),
            () => Use(12, ActionEventObject.ACTION_SUSHI_SIT, "sushi"),
            () => Use(12, ActionEventObject.ACTION_RAMEN_SIT, "ramen"),
            () => Use(13, ActionEventObject.ACTION_CAFE_SIT, "cafe"),
            () => Use(1, ActionEventObject.ACTION_SCHOOL_CAFETERIA_SIT, "cafeteria"),
            () => Use(11, ActionEventObject.ACTION_BUY, "vending machine"),
            () => Use(4, ActionEventObject.ACTION_TOILET, "toilet"),
            () => Use(14, ActionEventObject.ACTION_SLEEP, "bed"),
            () => Use(16, ActionEventObject.ACTION_RIDE, "ride"),
            () => Use(19, ActionEventObject.ACTION_MYHAIR_CUT, "salon"),
            () => Lift(),
            () => Fight(),
        };
        // Indices into s_spotNames, which are also the spot numbers Travel takes; the unused one
        // is left out.
        var spots = new List<int>();
        for (int i = 0; i < s_spotNames.Length; i++)
            if (i != UnusedSpot) spots.Add(i);
        Shuffle(spots);
        for (int i = 0; i < spots.Count; i++)
        {
            // Both values are declared inside the loop so that each lambda captures its own copy.
            // Capturing i itself would make all of them read its final value, past the end of the
            // list.
            int spot = spots[i];
            // Odd positions go by the map and even ones by the list. As the spots were shuffled
            // first, which spot gets which way differs with the random sequence, but the split
            // stays even to within one.
            bool byMap = (i & 1) == 1;
            errands.Add(() => Travel(spot, byMap));
        }
        Shuffle(errands);
        foreach (var e in errands) _plan.Enqueue(e);
        // The round ends with the police: reported, chased, down, a continue with a video, down again, the title.
        _plan.Enqueue(() => Police(final: false));
    }

    /// <summary>
    /// Fisher-Yates: the item at i changes places with one at 0 to i, itself included, which makes
    /// all orders equally likely. With three items i = 2 has 3 choices and i = 1 has 2, giving the
    /// 6 possible orders. A list of none or one is left as it is.
    /// </summary>
    private void Shuffle<T>(List<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = _rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// The first game over of a round is continued with a video, the next one goes to the title. If
    /// the title does not come up in time, _continued is still true, so the next call presses T
    /// again.
    /// </summary>
    private IEnumerator AtGameOver()
    {
        Begin(_continued ? "game over: to the title" : "game over: continue with a video");
        yield return Wait(1.5f);
        _left = _right = Vector2.Zero;
        if (!_continued)
        {
            // Set before the attempt, so a continue that does not take is not tried a second time.
            _continued = true;
            Tap(KeyCode.Return);
            yield return WatchVideo();
            yield return Wait(1f);
            // Counts as reached only if the player is there and the game over panel has really
            // gone.
            if (Player() is { } pmc && !pmc.canvasGameOver.activeSelf) Reach("did:continue");
            yield break;
        }
        Tap(KeyCode.T);
        yield return Until(() => SceneManager.activeScene.name == TitleScene, 10f);
        // A round is counted only when the title was reached, not when the wait ran out.
        if (SceneManager.activeScene.name == TitleScene) _rounds++;
    }

    private IEnumerator Pause(string why, float seconds)
    {
        Begin(why);
        yield return Wait(seconds);
    }

    /// <summary>Walks and runs about where the player is, turning as it goes.</summary>
    private IEnumerator Walk(float seconds)
    {
        Begin("walk");
        if (Player() is null) yield break;
        // From -1 to 1, fixed for the whole walk, so the path is one steady curve to the left or
        // right.
        float heading = (float)(_rng.NextDouble() * 2 - 1);
        double end = Now + seconds;
        while (Now < end)
        {
            // Half the time at a walk, then at full tilt.
            float tilt = end - Now > seconds / 2 ? 0.5f : 1f;
            _left = new Vector2(0f, tilt);
            _right = new Vector2(heading * 0.6f, 0f);
            yield return null;
        }
        _left = _right = Vector2.Zero;
        // A jump at the end.
        TapPad(GamepadButton.R1);
        yield return Wait(0.6f);
    }

    private IEnumerator OwnInfo()
    {
        Begin("own information");
        Tap(KeyCode.U);
        yield return Wait(1f);
        Tap(KeyCode.Backspace);
        yield return Wait(0.5f);
        // Backspace should have closed the panel; if it is still open, its close button is clicked
        // instead.
        if (Player() is { } pmc && pmc.canvasInfo.activeSelf) yield return ClickUnder(pmc.canvasInfo, "ButtonClose");
    }

    private IEnumerator Message()
    {
        Begin("message");
        Tap(KeyCode.I);
        yield return Wait(1f);
        yield return DismissMessage();
    }

    private IEnumerator DismissMessage()
    {
        // With no message on screen nothing is pressed, since Return could then act on something
        // else.
        if (Player() is { } pmc && pmc.buttonMessage.gameObject.activeSelf)
        {
            Tap(KeyCode.Return);
            yield return Wait(0.4f);
            if (pmc.buttonMessage.gameObject.activeSelf) yield return Click(pmc.buttonMessage);
        }
    }

    private IEnumerator CoinVideo()
    {
        Begin("coins for a video");
        Tap(KeyCode.C);
        yield return WatchVideo();
        yield return Wait(0.5f);
    }

    /// <summary>To a spot by the go menu's list or by the town map, with the pointer.</summary>
    private IEnumerator Travel(int spot, bool byMap)
    {
        Begin((byMap ? "map to " : "go to ") + SpotName(spot));
        if (Player() is not { } pmc) yield break;
        // An open panel is shut first, so that the key below meets a clear screen.
        yield return CloseEverything();
        Tap(byMap ? KeyCode.F2 : KeyCode.Tab);
        yield return Until(() => pmc.canvasMenu.activeSelf, 2f);
        yield return Wait(0.4f);
        // The argument true includes inactive objects, so the map is found even while the list
        // page hides it.
        var map = pmc.canvasMenu.GetComponentInChildren<TownMap>(true);
        // The menu may open on the other page; the page button is clicked only when what is shown
        // differs from what is wanted.
        if (map is not null && map.isMapShown != byMap)
        {
            yield return ClickUnder(pmc.canvasMenu, "ButtonMapPage");
            yield return Wait(0.3f);
        }
        // Button names end in the spot number: spot 12 is MapSpot12 on the map and ButtonGo12 in
        // the list. A button that is missing or hidden makes the click do nothing.
        yield return ClickUnder(pmc.canvasMenu, (byMap ? "MapSpot" : "ButtonGo") + spot);
        yield return Wait(0.5f);
        if (pmc.canvasMenu.activeSelf) Tap(KeyCode.Backspace);
        yield return Wait(0.5f);
        // A short look about on arrival.
        yield return Walk(1f);
    }

    private IEnumerator CloseEverything()
    {
        if (Player() is not { } pmc) yield break;
        // At most four presses, one for each layer that may be open, stopping as soon as nothing
        // is, so no spare Backspace reaches the game.
        for (int i = 0; i < 4; i++)
        {
            bool open = pmc.canvasMenu.activeSelf || pmc.canvasInfo.activeSelf || pmc.canvasPerson.activeSelf || pmc.canvasBuySushi.activeSelf
                || pmc.canvasBuyCafe.activeSelf || pmc.canvasBuyRamen.activeSelf || pmc.canvasBuySchoolCafeteria.activeSelf
                || pmc.buttonMessage.gameObject.activeSelf;
            if (!open) yield break;
            Tap(KeyCode.Backspace);
            yield return Wait(0.3f);
        }
    }

    /// <summary>Up to someone nearby, into them, X for their panel, and one of the social actions.</summary>
    private IEnumerator Talk()
    {
        Begin("talk");
        if (Player() is not { } pmc) yield break;
        // The police are left out here; they have an errand of their own.
        var person = NearestPerson(pmc.transform.position, 60f, police: false);
        if (person is null)
        {
            // Nobody within 60 units: go to one of the spots 0 to 9 and look once more before
            // giving up.
            yield return Travel(_rng.Next(0, 10), false);
            person = NearestPerson(pmc.transform.position, 60f, police: false);
            if (person is null) yield break;
        }
        // The target is a function, so a person who walks on is followed. The walk also ends
        // early, once the game itself names this person as the player's target.
        yield return WalkTo(() => person.transform.position, 0.6f, 15f, () => pmc.targetPerson == person);
        // A gentle push forward for up to a second, in case the walk stopped just short of
        // contact.
        _left = new Vector2(0f, 0.3f);
        yield return Until(() => pmc.targetPerson != null, 1f);
        _left = Vector2.Zero;
        Tap(KeyCode.L);
        yield return Wait(0.6f);
        if (pmc.canvasPerson.activeSelf) yield return ClickUnder(pmc.canvasPerson, "ButtonAction" + _rng.Next(0, 8));
        yield return Wait(1.5f);
        yield return CloseEverything();
    }

    /// <summary>To an action point of a kind near a spot, X there, and what its panel or state asks for.</summary>
    private IEnumerator Use(int spot, int action, string what)
    {
        Begin(what);
        if (Player() is not { } pmc) yield break;
        yield return Travel(spot, _rng.Next(2) == 0);
        // Measured from the spot and not from the player, so the point found belongs to the place
        // meant wherever the journey ended.
        var point = NearestAction(PlayerMoveController.SpotPositions[spot], action, 60f);
        if (point is null) yield break;
        yield return WalkTo(() => point.transform.position, 0.3f, 18f, () => pmc.currentActionObject == point);
        if (action == ActionEventObject.ACTION_RIDE)
        {
            // A gondola or a bicycle comes by; step in when one is here.
            yield return Until(() => pmc.currentActionObject is { iActionId: ActionEventObject.ACTION_RIDE }, 15f);
        }
        // The walk may have run out of time, so without an action point in reach the errand stops
        // before pressing anything.
        if (pmc.currentActionObject is null) yield break;
        Tap(KeyCode.L);
        yield return Wait(0.8f);
        switch (action)
        {
            case ActionEventObject.ACTION_SUSHI_SIT:
                yield return ClickUnder(pmc.canvasBuySushi, "ButtonBuy" + _rng.Next(0, 4));
                yield return Wait(1f);
                yield return CloseEverything();
                Tap(KeyCode.L);
                yield return Wait(3f);
                break;
            case ActionEventObject.ACTION_RAMEN_SIT:
                yield return ClickUnder(pmc.canvasBuyRamen, "ButtonRamen");
                yield return Wait(1f);
                yield return CloseEverything();
                Tap(KeyCode.L);
                yield return Wait(3f);
                break;
            case ActionEventObject.ACTION_CAFE_SIT:
                yield return ClickUnder(pmc.canvasBuyCafe, "ButtonBuy" + _rng.Next(0, 4));
                yield return Wait(1f);
                break;
            case ActionEventObject.ACTION_SCHOOL_CAFETERIA_SIT:
                yield return Wait(1f);
                break;
            case ActionEventObject.ACTION_BUY:
                yield return DismissMessage();
                // The can lands at the buyer's feet: X drinks it.
                yield return Wait(0.5f);
                Tap(KeyCode.L);
                yield return Wait(3f);
                break;
            case ActionEventObject.ACTION_TOILET:
                // Waits for the player to leave the toilet state; if it was not entered within the
                // pause above, this passes at once.
                yield return Until(() => pmc.iPlayerState != PlayerMoveController.PLAYER_TOILET, 15f);
                break;
            case ActionEventObject.ACTION_SLEEP:
                yield return Wait(4f);
                Tap(KeyCode.L);
                yield return Wait(1f);
                break;
            case ActionEventObject.ACTION_RIDE:
                yield return Wait(10f);
                // The key is pressed only while still riding, so a ride that ended by itself is
                // not followed by a stray press.
                if (pmc.isRide)
                {
                    Tap(KeyCode.L);
                    yield return Wait(1f);
                }
                break;
            // Of the planned actions only the salon comes here: wait, then clear any message.
            default:
                yield return Wait(1f);
                yield return DismissMessage();
                break;
        }
        yield return CloseEverything();
        // Up from a seat or a bed.
        _left = new Vector2(0f, -0.6f);
        yield return Wait(0.6f);
        _left = Vector2.Zero;
    }

    /// <summary>To the lift's call button, E for the doors, in, the upper floor's button with E, up, the lower one, down, out.</summary>
    private IEnumerator Lift()
    {
        Begin("lift");
        if (Player() is not { } pmc) yield break;
        var lift = EngineObject.FindObjectOfType<ElevatorController>();
        if (lift is null) yield break;
        _sawLift = lift;
        // The landing's call button is the one in front of the shaft (the lowest z); the cabin's are inside.
        var call = LowestZ(lift.transform, DoorAction.FloorButtonNames[0]);
        if (call is null) yield break;
        int spot = NearestConnectedSpot(call.transform.position);
        // The journey is skipped when the player is already within 6 units of that spot.
        if (NearestSpot(pmc.transform.position, 6f) != spot) yield return Travel(spot, false);
        var button = call.transform.position;
        // Stands 0.9 short of the button on the z axis, at the player's own height. For a button
        // at z = 10 that is z = 9.1, from where heading 0, which looks along +z, faces it.
        yield return WalkTo(() => new Vector3(button.X, pmc.transform.position.Y, button.Z - 0.9f), 0.2f, 20f, null);
        yield return Face(0f);
        Tap(KeyCode.E);
        // The doors must be fully open and the cabin on the lower floor before walking in.
        yield return Until(() => lift.doorOpenness >= 1f && lift.currentFloor == 0, 12f);
        var cabin = lift.cabin.position;
        yield return WalkTo(() => new Vector3(cabin.X, pmc.transform.position.Y, lift.cabin.position.Z - 0.35f), 0.2f, 6f, null);
        yield return Face(90f);
        Tap(KeyCode.E);
        // Two waits, for the start and then for the stop: testing only for the stop would pass at
        // once, before the lift had begun to move.
        yield return Until(() => lift.isMoving, 2f);
        yield return Until(() => !lift.isMoving, 10f);
        yield return Wait(0.5f);
        // The lower floor's button is a step toward the door.
        _left = new Vector2(-0.4f, 0f);
        yield return Wait(0.25f);
        _left = Vector2.Zero;
        yield return Face(90f);
        Tap(KeyCode.E);
        yield return Until(() => lift.isMoving, 2f);
        yield return Until(() => !lift.isMoving, 10f);
        yield return Until(() => lift.doorOpenness >= 1f, 3f);
        // Heading 180 looks along -z, back out through the side the player came in by.
        yield return Face(180f);
        _left = new Vector2(0f, 1f);
        yield return Wait(1.2f);
        _left = Vector2.Zero;
    }

    /// <summary>The go menu's spot nearest a point that the walkable area joins to it (doors shut), else the nearest.</summary>
    private static int NearestConnectedSpot(Vector3 to)
    {
        var mesh = NavMesh.active;
        var spots = PlayerMoveController.SpotPositions;
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < spots.Length; i++)
        {
            // Without navigation data no spot can be ruled out, so the choice is then by distance
            // alone.
            if (i == UnusedSpot || (mesh is not null && !mesh.Connected(spots[i], to))) continue;
            float d = Vector3.Distance(spots[i], to);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best >= 0 ? best : NearestSpot(to, float.PositiveInfinity);
    }

    /// <summary>
    /// Searches the whole tree below root, inactive objects included, and keeps the match with the
    /// smallest world z. Gives null if the name does not occur.
    /// </summary>
    private static GameObject? LowestZ(Transform root, string name)
    {
        GameObject? best = null;
        void Visit(Transform t)
        {
            if (t.gameObject.name == name && (best is null || t.position.Z < best.transform.position.Z)) best = t.gameObject;
            for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i));
        }
        Visit(root);
        return best;
    }

    /// <summary>Every weapon at someone nearby: a kick and a punch unarmed, shots of the pistol and the rifle.</summary>
    private IEnumerator Fight()
    {
        Begin("fight");
        if (Player() is not { } pmc) yield break;
        var person = NearestPerson(pmc.transform.position, 40f, police: false);
        // With nobody near, the weapons are still gone through, just without a target.
        if (person is not null) yield return WalkTo(() => person.transform.position, 3f, 12f, null);
        for (int weapon = 0; weapon < PlayerMoveController.WEAPON_COUNT; weapon++)
        {
            // R steps to the next weapon, so it is pressed until the wanted one is in hand, at
            // most WEAPON_COUNT times in case the change does not take.
            for (int i = 0; i < PlayerMoveController.WEAPON_COUNT && pmc.iWeaponType != weapon; i++)
            {
                Tap(KeyCode.R);
                yield return Wait(0.3f);
            }
            if (person is not null) yield return FaceTowards(person.transform.position);
            for (int shot = 0; shot < 3; shot++)
            {
                Tap(KeyCode.J);
                yield return Wait(1.1f);
            }
            if (weapon == PlayerMoveController.WEAPON_NONE)
            {
                Tap(KeyCode.H);
                yield return Wait(1.1f);
            }
        }
        // Unarmed again for what follows.
        for (int i = 0; i < PlayerMoveController.WEAPON_COUNT && pmc.iWeaponType != PlayerMoveController.WEAPON_NONE; i++)
        {
            Tap(KeyCode.R);
            yield return Wait(0.3f);
        }
    }

    /// <summary>To the police post, shots at an officer until reported, then standing there until the player is down.</summary>
    private IEnumerator Police(bool final)
    {
        Begin(final ? "police again" : "police");
        if (Player() is not { } pmc) yield break;
        if (!pmc.isPoliceReported) yield return Travel(24, _rng.Next(2) == 0);
        for (int i = 0; i < PlayerMoveController.WEAPON_COUNT && pmc.iWeaponType != PlayerMoveController.WEAPON_PISTOL; i++)
        {
            Tap(KeyCode.R);
            yield return Wait(0.3f);
        }
        double end = Now + 60f;
        // The minute is checked only between passes, so the last pass may run a little beyond it.
        while (Now < end && pmc.iPlayerState != PlayerMoveController.PLAYER_DIE && !pmc.canvasGameOver.activeSelf)
        {
            // Chosen anew on each pass, since the officer of the last one may be dead or no longer
            // the nearest.
            var officer = NearestPerson(pmc.transform.position, 80f, police: true);
            if (officer is null)
            {
                yield return Travel(24, _rng.Next(2) == 0);
                officer = NearestPerson(pmc.transform.position, 80f, police: true);
                if (officer is null) yield break;
            }
            // One shot for each pass, then the report is checked again, so the shooting from a
            // distance stops once the player is reported.
            if (!pmc.isPoliceReported)
            {
                yield return WalkTo(() => officer.transform.position, 4f, 10f, null);
                yield return FaceTowards(officer.transform.position);
                Tap(KeyCode.J);
                yield return Wait(1.1f);
            }
            else
            {
                // Chased: run at them, so the blows come sooner.
                yield return WalkTo(() => officer.transform.position, 1f, 4f, null);
                Tap(KeyCode.J);
                yield return Wait(0.8f);
            }
        }
        _left = _right = Vector2.Zero;
    }

    // --- steps -----------------------------------------------------------------------------------------

    private void Tap(KeyCode key)
    {
        Input.Tap(key);
        _actions++;
    }

    private void TapPad(GamepadButton button)
    {
        ControlBindings.TapPad(button);
        _actions++;
    }

    /// <summary>
    /// Yields nothing for zero seconds, which FaceTowards uses as an errand with nothing to do.
    /// </summary>
    private static IEnumerator Wait(float seconds)
    {
        double end = Now + seconds;
        while (Now < end) yield return null;
    }

    /// <summary>
    /// Ends when the condition holds or the time is up, without telling which; callers that care
    /// test the state again.
    /// </summary>
    private static IEnumerator Until(Func<bool> done, float seconds)
    {
        double end = Now + seconds;
        while (Now < end && !done()) yield return null;
    }

    /// <summary>The pointer onto a button, pressed for a frame and let go: a click as a mouse makes it.</summary>
    private IEnumerator Click(Button? button)
    {
        // A missing or hidden button is passed over without counting an action.
        if (button is null || !button.isActiveAndEnabled) yield break;
        var c = button.rectTransform.screenRect.center;
        _mouse = c;
        _mouseHeld = true;
        _actions++;
        yield return null;
        _mouseHeld = false;
        yield return null;
    }

    /// <summary>
    /// Looks the button up at the call, so it must already be on screen by then.
    /// </summary>
    private IEnumerator ClickUnder(GameObject root, string name)
    {
        var found = FindUnder(root.transform, name);
        return Click(found?.GetComponent<Button>());
    }

    /// <summary>
    /// Depth first, active objects only, so a button of the same name on a hidden page is not taken
    /// for the visible one.
    /// </summary>
    private static GameObject? FindUnder(Transform t, string name)
    {
        if (t.gameObject.name == name && t.gameObject.activeInHierarchy) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
            if (FindUnder(t.GetChild(i), name) is { } g) return g;
        return null;
    }

    /// <summary>Turns on the spot with the right stick to a heading.</summary>
    private IEnumerator Face(float heading)
    {
        if (Player() is not { } pmc) yield break;
        double end = Now + 3f;
        while (Now < end)
        {
            // The shorter way round, with its sign: from 350 to 10 degrees is +20, which tilts the
            // stick to 20 / 30 = 0.67. From 30 degrees up the tilt is full, and within 4 degrees
            // the turn is done.
            float error = Mathf.DeltaAngle(pmc.transform.eulerAngles.Y, heading);
            if (MathF.Abs(error) < 4f) break;
            _right = new Vector2(Math.Clamp(error / 30f, -1f, 1f), 0f);
            yield return null;
        }
        _right = Vector2.Zero;
    }

    private IEnumerator FaceTowards(Vector3 at)
    {
        if (Player() is not { } pmc) return Wait(0f);
        var to = at - pmc.transform.position;
        // With x first, heading 0 is along +z and 90 along +x; a target equally far along both
        // gives 45. Worked out once, so a moving target is not tracked.
        return Face(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI);
    }

    /// <summary>
    /// Walks to a moving or still target along the navigation data, steering with the sticks: the right one turns
    /// toward the next corner, the left one walks, at a run while the way ahead is straight.
    /// </summary>
    private IEnumerator WalkTo(Func<Vector3> target, float within, float seconds, Func<bool>? arrived)
    {
        if (Player() is not { } pmc) yield break;
        double end = Now + seconds;
        // Zero makes the first pass plan a path; setting it back to zero later forces a new one.
        double replanAt = 0;
        int corner = 1;
        var lastPlace = pmc.transform.position;
        double lastMoved = Now;
        while (Now < end)
        {
            // Held up (a shut door, a person in the way): E opens what is in reach, and a step aside.
            if (Flat(pmc.transform.position - lastPlace) > 0.3f) { lastPlace = pmc.transform.position; lastMoved = Now; }
            else if (Now - lastMoved > 1.5f)
            {
                // Restarts the count, so the next attempt comes only after another 1.5 seconds
                // without progress.
                lastMoved = Now;
                Tap(KeyCode.E);
                _left = new Vector2(_rng.Next(2) == 0 ? -1f : 1f, 0f);
                yield return Wait(0.3f);
                replanAt = 0;
            }
            // Tested before the distance, so a walk can end at contact even when the target's
            // centre cannot be approached to within the limit.
            if (arrived is not null && arrived()) break;
            var here = pmc.transform.position;
            var goal = target();
            var flat = goal - here;
            // Height is ignored, so a target above or below counts as reached once the player is
            // close on the ground plane.
            flat.Y = 0f;
            if (flat.Length() < within) break;
            if (Now >= replanAt)
            {
                // A fresh path every 1.5 seconds keeps up with a moving target without searching
                // on each frame.
                replanAt = Now + 1.5f;
                // Corner 0 is where the player stands, so steering begins at corner 1.
                corner = 1;
                var mesh = NavMesh.active;
                // Without a usable path of at least two corners, the walk falls back to the
                // straight line from here to the goal.
                if (mesh is null || mesh.FindPath(here, goal, _corners) == NavPathStatus.Failed || _corners.Count < 2)
                {
                    _corners.Clear();
                    _corners.Add(here);
                    _corners.Add(goal);
                }
                // The last corner is the walkable point nearest the target; the target itself is where to end.
                _corners[^1] = goal;
            }
            while (corner < _corners.Count - 1 && Flat(_corners[corner] - here) < 0.4f) corner++;
            var to = _corners[Math.Min(corner, _corners.Count - 1)] - here;
            float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            float error = Mathf.DeltaAngle(pmc.transform.eulerAngles.Y, want);
            _right = new Vector2(Math.Clamp(error / 20f, -1f, 1f), 0f);
            // Off by 25 degrees or more, it turns on the spot instead of walking in a wide arc.
            // Otherwise the speed follows the distance to the goal: full beyond 4 units, 0.7 at 2
            // units, 0.4 at half a unit, and not below 0.3, so that it still moves at the end.
            float ahead = MathF.Abs(error) < 25f ? (flat.Length() > 4f ? 1f : Math.Clamp(flat.Length() * 0.8f, 0.3f, 0.7f)) : 0f;
            _left = new Vector2(0f, ahead);
            yield return null;
        }
        // Reached on arrival and on running out of time alike; the caller is not told which.
        _left = _right = Vector2.Zero;
        // A physics step to report the volume the player now stands in.
        yield return Wait(0.15f);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static Person? NearestPerson(Vector3 from, float within, bool police)
    {
        Person? best = null;
        float bestD = within;
        foreach (var p in EngineObject.FindObjectsOfType<Person>())
        {
            // The flag picks one side only: true keeps just police, false keeps everyone else. The
            // dead are skipped in both cases.
            if (p.iPersonState == Person.PERSON_DIE || (p.iPersonType == Person.PERSON_POLICE) != police) continue;
            float d = Vector3.Distance(p.transform.position, from);
            // As bestD starts at the limit, someone exactly at that distance does not count, and
            // null means nobody was nearer.
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>
    /// Same search as NearestPerson, by straight distance with height included, over the points of
    /// one action kind.
    /// </summary>
    private static ActionEventObject? NearestAction(Vector3 from, int action, float within)
    {
        ActionEventObject? best = null;
        float bestD = within;
        foreach (var a in EngineObject.FindObjectsOfType<ActionEventObject>())
        {
            if (a.iActionId != action) continue;
            float d = Vector3.Distance(a.transform.position, from);
            if (d < bestD) { bestD = d; best = a; }
        }
        return best;
    }
}
