/*
 * Saves games from the real scenes, reopens the files and checks what comes back. Most tests enter
 * the game, change its state, leave or quit, call Restart and then look at the saved game or carry
 * it on. Restart rereads the settings and progress files while the same host keeps running, so a
 * scene must be loaded again before its objects show what was read. Progress writes may still be
 * under way on a worker, so tests wait for them before they look at the result of a timed save or
 * a return to the title.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.FrontEnd;
using SchoolTown.Game.Persons;
using SchoolTown.Game.Player;
using SchoolTown.Game.Progress;
using SchoolTown.Game.World;

namespace SchoolTown.Game.Tests.Progress;

/// <summary>A game saved in the real game scene and carried on after a restart, and what happens when the file is not sound.</summary>
public sealed class SavedGameTests
{
    /// <summary>
    /// The values differ from those of a fresh game (money 2000, hurt 100, friendship 50), so a
    /// game that merely started anew could not pass.
    /// </summary>
    [Fact]
    public void A_game_left_and_carried_on_after_a_restart_has_everything_it_had()
    {
        using var f = new ProgressFixture();
        // Set after the fixture is built, since its constructor resets the choice to 0, and before
        // the scene loads, which takes the character from it.
        Infomation.iSelectedCharacter = 3;
        f.EnterGame(carryOn: false);
        var pmc = f.pmc;
        Assert.Equal(3, pmc.iSelectedCharacter);

        // Things a game gathers: money, hurt, a thing found, a friend, a place seen, an aim done.
        pmc.iMoney = 4321;
        pmc.iHP = 64;
        var umbrella = f.host.Find("Umbrella");
        f.PutPlayer(umbrella.transform.position + new Vector3(0, 0.05f, 0));
        Assert.True(f.RunUntil(() => pmc.itemList.Count == 1, 2f), $"player at {pmc.transform.position}, umbrella at {umbrella.transform.position} {umbrella.GetComponent<Item>() is not null} {umbrella.activeInHierarchy}");
        var friend = pmc.studentList[5];
        pmc.LockPerson(friend);
        pmc.ActionPerson(6);
        // Action 6 raises friendship from 50 to 60. Student 6 is left alone and must still have 50
        // after carrying on.
        Assert.Equal(60, friend.iFriendship);
        // Set directly to two different values, so that fields swapped in saving or loading would
        // show.
        friend.iRelationship = 2;
        friend.iRelationState = 1;
        pmc.MoveSpot(12);
        f.RunSeconds(1f);
        Assert.True(f.watcher.visited[12]);
        Assert.True(f.watcher.done[Aims.IndexOf(Aims.Friend)]);
        // Read only now because finished aims pay coins, so the purse no longer holds just 4321.
        int money = pmc.iMoney;

        // Leaving for the title saves; the title offers the game with its character and money.
        f.LeaveToTitle();
        Assert.True(File.Exists(f.progressFile));
        // Also puts the selected character back to 0, so the 3 seen after Continue has to come
        // from the file.
        f.Restart();
        var saved = GameProgress.saved;
        Assert.NotNull(saved);
        Assert.Equal((3, money, 64, 12), (saved!.character, saved.money, saved.hp, saved.spot));
        Assert.Equal(["Umbrella"], saved.items);
        f.host.LoadScene("TitleScene");
        f.Step();
        var title = f.host.FindComponent<TitleManager>();
        Assert.True(title.buttonContinue!.gameObject.activeSelf);
        Assert.Contains("Amano Rina", title.textContinueDetails!.text);
        Assert.Contains(money.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), title.textContinueDetails.text);

        // Drops the first session's notices, so the check at the end sees only those raised by
        // carrying on.
        f.toasts.Clear();
        // Continue: the same character, purse, hurt, thing, friend, places and aims, at the spot.
        f.Click("ButtonContinue");
        Assert.True(f.RunUntil(() => f.host.scene.name == "SchoolSceneDayMobile", 10f));
        f.Step(3);
        // The loaded scene has a new player and new students; the references taken earlier belong
        // to the old scene.
        pmc = f.pmc;
        // The two can differ after a change of clothes, so both are checked.
        Assert.Equal((3, 3), (pmc.iSelectedCharacter, pmc.iNormalCharacter));
        Assert.Equal((money, 64), (pmc.iMoney, pmc.iHP));
        Assert.Single(pmc.itemList);
        // A carried thing hangs under the player's transform, so being in the list is not enough.
        Assert.Same(pmc.transform, f.host.Find("Umbrella").transform.parent);
        var again = pmc.studentList[5];
        Assert.Equal((60, 2, 1), (again.iFriendship, again.iRelationship, again.iRelationState));
        Assert.Equal(50, pmc.studentList[6].iFriendship);
        Assert.True(f.watcher.visited[12]);
        Assert.True(f.watcher.done[Aims.IndexOf(Aims.Friend)]);
        // The save keeps a spot number, not exact coordinates, hence the tolerance around the
        // spot.
        Assert.True(Vector3.Distance(pmc.positionArray[12], pmc.transform.position) < 1.5f, $"at {pmc.transform.position}");
        // Carrying on gives no aim twice: no notice, no coins.
        Assert.DoesNotContain(f.toasts, t => t.StartsWith("Done:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name needs a case in the switch below. It has no default, so an unknown name would save
    /// an ordinary calm game and prove nothing.
    /// </summary>
    public static TheoryData<string> Unquiet => new() { "fight", "ride", "seat", "dead" };

    [Theory]
    [MemberData(nameof(Unquiet))]
    public void A_game_saved_in_a_fight_on_a_ride_or_a_seat_carries_on_with_a_calm_player(string moment)
    {
        using var f = new ProgressFixture();
        f.EnterGame(carryOn: false);
        var pmc = f.pmc;
        switch (moment)
        {
            // Each case asserts its state just before the save, so the save is known to fall in
            // that moment. One frame after the kick the player is still kicking.
            case "fight":
                pmc.StartPolicePursuitAttack();
                pmc.Kick();
                f.Step();
                Assert.Equal(PlayerMoveController.PLAYER_KICK, pmc.iPlayerState);
                break;
            case "ride":
                f.StepInto("Bicycle ride");
                f.PressX();
                Assert.True(pmc.isRide);
                break;
            case "seat":
                pmc.MoveSpot(12);
                f.Step(5);
                f.StepInto("Sushi seat");
                f.PressX();
                Assert.True(pmc.canvasBuySushi.activeSelf);
                break;
            case "dead":
                pmc.Damage(1000);
                f.Step();
                Assert.Equal(PlayerMoveController.PLAYER_DIE, pmc.iPlayerState);
                break;
        }
        // The window closes now; the next start reads the file back and carries on.
        ProgressKeeper.SaveOnQuit();
        // There is no wait for writes here: after SaveOnQuit the file must be readable without
        // one.
        f.Restart();
        Assert.NotNull(GameProgress.saved);
        f.EnterGame(carryOn: true);
        var g = f;
        pmc = g.pmc;
        Assert.Equal(PlayerMoveController.PLAYER_IDLE, pmc.iPlayerState);
        Assert.False(pmc.isRide);
        Assert.False(pmc.isPoliceReported);
        Assert.False(pmc.canvasBuySushi.activeSelf);
        Assert.False(pmc.canvasGameOver.activeSelf);
        Assert.True(pmc.canvasUI.activeSelf);
        Assert.True(pmc.iHP > 0);
        // The player must be back under the scene's usual parent, whatever the saved moment had
        // attached it to.
        Assert.Same(g.host.Find("PlayerVariant").transform, pmc.transform.parent);
        Assert.All(pmc.policeList, p => Assert.NotEqual(Person.MODE_PURSUIT_ATTACK, p.iMode));
        // Whichever spot is nearest, the player must stand at it, not somewhere between spots
        // where the save was made.
        int spot = g.keeper.NearestSpot(pmc.transform.position);
        Assert.True(Vector3.Distance(pmc.positionArray[spot], pmc.transform.position) < 1.5f);
    }

    /// <summary>
    /// The first text only names the case. The last two rows are complete files with a single thing
    /// wrong, the version number or the kind of the character value, so each tests one reason for
    /// refusal.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not JSON", "this is not a saved game" },
        { "empty", "" },
        { "truncated", "{\"version\": 1, \"savedAt\": \"2027-01-04T11:00:00.0000000Z\", \"character\": 2, \"money\": 5" },
        { "a later version", "{\"version\": 2, \"savedAt\": \"2027-01-04T11:00:00.0000000Z\", \"character\": 2, \"money\": 5000, \"hp\": 100, \"spot\": 0, \"items\": [], \"visited\": [], \"aims\": [], \"persons\": []}" },
        { "a value of the wrong kind", "{\"version\": 1, \"savedAt\": \"2027-01-04T11:00:00.0000000Z\", \"character\": \"two\", \"money\": 5000, \"hp\": 100, \"spot\": 0, \"items\": [], \"visited\": [], \"aims\": [], \"persons\": []}" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_the_title_says_so_and_a_new_game_starts(string what, string content)
    {
        _ = what;
        using var f = new ProgressFixture();
        // Lives in the settings file, to show that a damaged progress file leaves the settings
        // alone.
        SaveStore.SetInt("Language", 1);
        File.WriteAllText(f.progressFile, content);
        f.Restart();

        Assert.Null(GameProgress.saved);
        // The file is moved, not copied: the old name is free again and the copy holds the same
        // text.
        Assert.False(File.Exists(f.progressFile));
        Assert.NotNull(GameProgress.damagedCopy);
        Assert.Equal(content, File.ReadAllText(GameProgress.damagedCopy!));
        // Nothing else is lost.
        Assert.Equal(1, SaveStore.GetInt("Language"));

        f.host.LoadScene("TitleScene");
        f.Step();
        var title = f.host.FindComponent<TitleManager>();
        Assert.False(title.buttonContinue!.gameObject.activeSelf);
        Assert.True(title.textProgressDamaged!.gameObject.activeInHierarchy);
        Assert.Contains(Path.GetFileName(GameProgress.damagedCopy!), title.textProgressDamaged.text);

        // Start needs no question: there is nothing to replace; the new game is saved as a sound file.
        f.Click("ButtonStart");
        f.Step();
        Assert.Equal("CharacterSelectScene", f.host.scene.name);
        // Goes past character select by loading the scene directly. The title's Start must already
        // have begun the new game, because a scene loaded without that saves nothing.
        f.host.LoadScene("SchoolSceneDayMobile");
        f.Step(3);
        Assert.Equal(2000, f.pmc.iMoney);
        f.LeaveToTitle();
        f.Restart();
        Assert.NotNull(GameProgress.saved);
    }

    [Fact]
    public void Every_minute_of_play_is_saved_and_a_save_cut_off_loses_at_most_that_minute()
    {
        using var f = new ProgressFixture();
        f.EnterGame(carryOn: false);
        var pmc = f.pmc;
        // The run times below count on this interval.
        Assert.Equal(60f, f.keeper.saveSeconds);
        pmc.iMoney = 7777;
        // Stops just short of the minute, so that the save falls inside the timed loop.
        f.RunSeconds(59.5f);
        // The frame that saves does the capture on the game's thread and leaves the disk to a worker: no hitch.
        double saveFrameMs = 0;
        // The time is overwritten on each pass, so the value left belongs to the frame that saved.
        // The bare host is stepped to keep the fixture's search for notices out of the
        // measurement.
        while (f.keeper.lastSaveTime < 1f)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            f.host.Step();
            saveFrameMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // 33 ms is about one frame at 30 frames a second.
        Assert.True(saveFrameMs < 33, $"the frame of the minute save took {saveFrameMs:F1} ms");
        f.RunSeconds(1f);
        GameProgress.WaitForWrites();
        Assert.Equal(7777, SavedGame.Parse(File.ReadAllBytes(f.progressFile), out _)!.money);

        // The next minute's write dies between its temporary file and the rename, as a killed process would.
        pmc.iMoney = 8888;
        string? cut = null;
        // Called once the temporary file is written. It leaves half a file there and throws, so
        // the rename never happens and progressFile keeps the 7777 save.
        ProgressFile.beforeRename = temp =>
        {
            cut = temp;
            File.WriteAllText(temp, "{\"version\": 1, \"mon");
            throw new IOException("the process ended here");
        };
        // About 61 seconds have been played, so 60 more pass the second save at about 120.
        f.RunSeconds(60f);
        GameProgress.WaitForWrites();
        // Proves that the second save was tried; otherwise 7777 could survive simply because
        // nothing was written.
        Assert.NotNull(cut);
        ProgressFile.beforeRename = null;
        // A temporary file a killed write left behind is not read.
        File.WriteAllText(Path.Combine(f.folder, ".progress.json.1.dead.tmp"), "{\"version\": 1, \"mon");

        f.Restart();
        // Neither leftover temporary file may be taken for a damaged save.
        Assert.Null(GameProgress.damagedCopy);
        Assert.Equal(7777, GameProgress.saved!.money);
    }

    [Fact]
    public void Start_asks_before_a_new_game_replaces_the_saved_one_and_a_game_over_keeps_it()
    {
        using var f = new ProgressFixture();
        f.EnterGame(carryOn: false);
        f.pmc.iMoney = 3456;
        // A game over, then back to the title: the game is kept, on its feet.
        f.pmc.Damage(1000);
        f.Step();
        f.Click("ButtonGoTitle");
        f.Step(2);
        // The button leads to the title without LeaveToTitle, so the wait for the write has to be
        // made here.
        GameProgress.WaitForWrites();
        Assert.Equal("TitleScene", f.host.scene.name);
        // The player was down when leaving, yet the saved game has full hurt points of 100, ready
        // to carry on.
        Assert.Equal((3456, 100), (GameProgress.saved!.money, GameProgress.saved.hp));

        var title = f.host.FindComponent<TitleManager>();
        Assert.True(title.buttonContinue!.gameObject.activeSelf);
        f.Click("ButtonStart");
        Assert.True(title.confirmNewGame!.activeSelf);
        Assert.Equal("TitleScene", f.host.scene.name);
        Assert.Contains("3,456", title.textConfirm!.text);
        f.Click("ButtonCancelNewGame");
        Assert.False(title.confirmNewGame.activeSelf);
        // Cancelling leaves the saved game as it was.
        Assert.Equal(3456, GameProgress.saved!.money);

        // Asked and answered: character select as ever, then a fresh game that replaces the saved one when saved.
        f.Click("ButtonStart");
        f.Click("ButtonConfirmNewGame");
        f.Step();
        Assert.Equal("CharacterSelectScene", f.host.scene.name);
        // This is character select's own button, which has the same name as the title's.
        f.Click("ButtonStart");
        Assert.True(f.RunUntil(() => f.host.scene.name == "SchoolSceneDayMobile", 10f));
        f.Step(3);
        Assert.Equal(2000, f.pmc.iMoney);
        Assert.Equal(0, f.watcher.doneCount);
        f.LeaveToTitle();
        // The old 3456 is replaced once the new game has itself been saved.
        Assert.Equal(2000, GameProgress.saved!.money);
    }

    [Fact]
    public void A_game_scene_started_directly_is_a_trial_that_neither_loads_nor_saves()
    {
        using var f = new ProgressFixture();
        f.EnterGame(carryOn: false);
        f.pmc.iMoney = 5555;
        f.LeaveToTitle();
        f.Restart();
        // Unlike EnterGame, this calls neither BeginNewGame nor BeginContinue after the restart,
        // and that makes it a trial.
        f.host.LoadScene("SchoolSceneDayMobile");
        f.Step(3);
        Assert.Equal(2000, f.pmc.iMoney);
        // Would show up in the last check if the trial were saved.
        f.pmc.iMoney = 10;
        f.LeaveToTitle();
        f.Restart();
        Assert.Equal(5555, GameProgress.saved!.money);
    }
}

internal static class ProgressFixtureClicks
{
    /// <summary>
    /// Gathers notices at once, without running a frame, so one raised by the click itself is
    /// recorded before the next step.
    /// </summary>
    public static void Click(this ProgressFixture f, string button)
    {
        Assert.True(f.host.Click(button), $"{button} could not be clicked");
        f.CollectToasts();
    }
}
