/*
 * Covers how the player comes to life: the first frame's interface and hit points, saved language,
 * starting animation, model selection and the release of its stick listener. The fixture's
 * configure callback changes fields before start-up reads them, so values set there act like scene
 * data. Some assertions come before the first step to pin down what loading alone does, and others
 * after it for what the first frame adds. Tests that save a language reopen the static SaveStore
 * at the end, so the value does not reach other tests.
 */
using SchoolTown.Engine;
using SchoolTown.Game.Common;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Tests.Player;

public class PlayerStartupTests
{
    [Fact]
    public void The_first_frame_sets_up_the_interface_and_full_hit_points()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host, configure: pmc =>
        {
            // Hit points start below the maximum so that the refill shows: the first frame must
            // raise 30 to the configured maximum of 80, and the slider must follow.
            pmc.iHP = 30;
            pmc.MAX_HP = 80;
        });
        var pmc = f.pmc;
        // From here to the first step, the assertions describe what loading alone has done, before
        // any frame has run.
        Assert.Same(pmc, PlayerMoveController.player);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(pmc.buttonMessage.gameObject.activeSelf);
        Assert.False(pmc.imageComment.gameObject.activeSelf);
        Assert.True(pmc.mainCamera.activeSelf);
        Assert.False(pmc.frontCamera.activeSelf || pmc.sleepCamera.activeSelf || pmc.piss00.activeSelf);

        host.Step();
        Assert.Equal(80, pmc.iHP);
        Assert.Equal(80f, pmc.sliderHP.value);
        Assert.True(pmc.canvasUI.activeSelf);
        Assert.False(pmc.canvasMenu.activeSelf || pmc.canvasInfo.activeSelf || pmc.canvasItem.activeSelf || pmc.canvasPerson.activeSelf
                     || pmc.canvasBuySushi.activeSelf || pmc.canvasBuyCafe.activeSelf || pmc.canvasBuyRamen.activeSelf
                     || pmc.canvasBuySchoolCafeteria.activeSelf || pmc.canvasGameOver.activeSelf);
        Assert.False(f.interior.activeSelf);
        Assert.True(Advertisement.isInitialized);
        Assert.Equal("English", pmc.textLanguage.text);
        // Indices 0 and 24 are the ends of the go list, so a shifted or shortened label table
        // would show up here.
        Assert.Equal("School Gate", pmc.textGoList[0].text);
        Assert.Equal("Police", pmc.textGoList[24].text);
        Assert.Equal("Watch the video coins", pmc.textAdCoin.text);
        Assert.Equal("Kiss", pmc.textActionPersonList[3].text);
        Assert.Equal("Toilet", pmc.textEventList[9].text);
        // Event entry 5 has an empty label on purpose of the table itself, so blank text is the
        // expected result and not a missing one.
        Assert.Equal("", pmc.textEventList[5].text);
        Assert.Equal("Cancel", pmc.textActionCafeList[4].text);
    }

    [Fact]
    public void A_saved_japanese_language_labels_the_menus_in_japanese()
    {
        try
        {
            using var host = new HeadlessHost();
            // The language has to be stored before the fixture loads, since the player takes it
            // from the save store while starting up.
            SaveStore.Open(null, SavedSettings.Kinds).SetInt("Language", 1);
            var f = PlayerFixture.Load(host);
            host.Step();
            Assert.Equal(1, f.pmc.iLanguage);
            Assert.Equal("日本語", f.pmc.textLanguage.text);
            Assert.Equal("校門", f.pmc.textGoList[0].text);
            Assert.Equal("キス", f.pmc.textActionPersonList[3].text);
            Assert.Equal("動画を見てコイン", f.pmc.textAdCoin.text);

            // The labels are compared with no step in between, so ChangeLanguage must rewrite them
            // itself.
            f.pmc.ChangeLanguage();
            Assert.Equal("English", f.pmc.textLanguage.text);
            Assert.Equal("School Gate", f.pmc.textGoList[0].text);
        }
        finally
        {
            SaveStore.Open(null);
        }
    }

    [Fact]
    public void A_saved_language_out_of_range_leaves_the_scene_labels_and_the_button_returns_to_english()
    {
        try
        {
            using var host = new HeadlessHost();
            // The known languages are 0 for English and 1 for Japanese, which makes 2 the first
            // value out of range.
            SaveStore.Open(null, SavedSettings.Kinds).SetInt("Language", 2);
            var f = PlayerFixture.Load(host, configure: pmc =>
            {
                // Marker texts make it visible whether start-up wrote to a label or left it alone.
                pmc.textLanguage.text = "scene language";
                pmc.textGoList[0].text = "scene go";
                pmc.textActionPersonList[3].text = "scene person";
            });
            host.Step();
            var pmc = f.pmc;
            Assert.Equal(2, pmc.iLanguage);
            Assert.Equal("scene language", pmc.textLanguage.text);
            Assert.Equal("scene go", pmc.textGoList[0].text);
            Assert.Equal("scene person", pmc.textActionPersonList[3].text);
            // Anything but English labels the reward-coin button in Japanese.
            Assert.Equal("動画を見てコイン", pmc.textAdCoin.text);

            // From 2 the button goes to 0 and not to 3, which brings the value back into range and
            // fills in the labels that start-up had left.
            pmc.ChangeLanguage();
            Assert.Equal(0, pmc.iLanguage);
            Assert.Equal("English", pmc.textLanguage.text);
            Assert.Equal("School Gate", pmc.textGoList[0].text);
            Assert.Equal("Watch the video coins", pmc.textAdCoin.text);
        }
        finally
        {
            SaveStore.Open(null);
        }
    }

    [Theory]
    [InlineData(1, "PistolIdle")]
    [InlineData(2, "RifleIdle")]
    [InlineData(0, "Idle")]
    public void The_first_animation_is_the_idle_of_the_weapon(int weapon, string state)
    {
        using var host = new HeadlessHost();
        // The weapon is set before start-up, and no frame is run, so the matching idle must
        // already be playing when loading ends.
        var f = PlayerFixture.Load(host, configure: pmc => pmc.iWeaponType = weapon);
        Assert.Equal(state, f.animator.lastPlayed);
        Assert.Equal(state, f.animator.currentState);
    }

    [Fact]
    public void The_selected_character_alone_shows_and_clothes_switch_between_models()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host, selectedCharacter: 5);
        var pmc = f.pmc;
        // Seventeen models mean valid indices 0 to 16, which is why 17 is used below as a model
        // that does not exist.
        Assert.Equal(17, pmc.characterList.Count);
        Assert.Equal([5], f.ShownModels());
        Assert.Equal(5, pmc.iSelectedCharacter);
        Assert.Equal(5, pmc.iNormalCharacter);
        Assert.Same(f.ModelAnimator(5), pmc._animator);
        host.Step();

        // Bathing and bath towel share model 12, so the second call changes nothing visible; the
        // pool outfit is model 16.
        pmc.SwitchCharacterCloth(PlayerMoveController.CLOTH_BATHING);
        Assert.Equal([12], f.ShownModels());
        pmc.SwitchCharacterCloth(PlayerMoveController.CLOTH_BATHTOWEL);
        Assert.Equal([12], f.ShownModels());
        pmc.SwitchCharacterCloth(PlayerMoveController.CLOTH_POOL);
        Assert.Equal([16], f.ShownModels());
        Assert.Same(f.ModelAnimator(16), pmc._animator);
        // Neither 4 nor -1 is a known outfit, and both must leave the pool model on.
        pmc.SwitchCharacterCloth(4);
        pmc.SwitchCharacterCloth(-1);
        Assert.Equal([16], f.ShownModels());
        // Returning to model 5 works because iNormalCharacter kept that index while the outfits
        // were worn. An outfit switch that overwrote it would lose the way back.
        pmc.SwitchCharacterCloth(PlayerMoveController.CLOTH_NORMAL);
        Assert.Equal([5], f.ShownModels());
        Assert.Equal(5, pmc.iNormalCharacter);

        // A model the scene does not have: the player keeps the one worn rather than vanish.
        pmc.SwitchCharacter(17);
        pmc.SwitchCharacter(-1);
        Assert.Equal([5], f.ShownModels());
        Assert.Equal(5, pmc.iSelectedCharacter);
    }

    [Fact]
    public void A_selected_character_without_a_model_starts_in_the_first_model()
    {
        using var host = new HeadlessHost();
        // Index 40 is beyond the 17 models, so start-up falls back to 0 and records that as the
        // normal character too.
        var f = PlayerFixture.Load(host, selectedCharacter: 40);
        Assert.Equal([0], f.ShownModels());
        Assert.Equal(0, f.pmc.iNormalCharacter);
        Assert.Equal("Idle", f.animator.currentState);
    }

    [Fact]
    public void Switching_models_keeps_walking_and_leaves_a_seated_model_in_its_default_state()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        var pmc = f.pmc;
        host.Step();
        f.left.SetDeflection(0f, 1f);
        host.Step();
        Assert.Equal(PlayerMoveController.PLAYER_WALK, pmc.iPlayerState);

        // Each model has its own animator, so the walk must be started again on model 3 or it
        // would glide along in its default pose.
        pmc.SwitchCharacter(3);
        Assert.Same(f.ModelAnimator(3), pmc._animator);
        Assert.Equal("Walk", f.ModelAnimator(3).currentState);
        // More frames with the stick still held make sure the walk lasts beyond the moment of
        // switching.
        host.Step(3);
        Assert.Equal(PlayerMoveController.PLAYER_WALK, pmc.iPlayerState);
        Assert.Equal("Walk", f.ModelAnimator(3).currentState);

        // Later actions play on the new model.
        f.left.SetDeflection(0f, 0f);
        host.Step();
        Assert.Equal("Idle", f.ModelAnimator(3).lastPlayed);

        // The seated state is set directly, and the sit animation is played only on model 3, so
        // nothing has touched the animator of model 7 before the switch.
        pmc.iPlayerState = PlayerMoveController.PLAYER_SIT;
        f.ModelAnimator(3).Play("Sit");
        pmc.SwitchCharacter(7);
        var seven = f.ModelAnimator(7);
        // A play count of zero shows that the switch started no animation; "Idle" is simply the
        // state the new animator begins in, while the player state stays seated.
        Assert.Equal(0, seven.playCount);
        Assert.Equal("Idle", seven.currentState);
        Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);
        host.Step();
        Assert.Equal(PlayerMoveController.PLAYER_SIT, pmc.iPlayerState);

        // The dead do not change clothes.
        pmc.iPlayerState = PlayerMoveController.PLAYER_DIE;
        pmc.SwitchCharacter(2);
        Assert.Equal([7], f.ShownModels());
    }

    [Fact]
    public void A_removed_player_no_longer_listens_to_the_right_stick()
    {
        using var host = new HeadlessHost();
        var f = PlayerFixture.Load(host);
        host.Step();
        var stick = f.right;
        // The baseline of one listener matters: without it, the zero at the end would also pass if
        // the player had never subscribed.
        Assert.Equal(1, TouchListeners(stick));
        // The interface outlives the player object here.
        EngineObject.Destroy(f.refs.root);
        host.Step();
        // Compared with == because a destroyed engine object is expected to equal null through
        // that operator, even where a reference to it is still held.
        Assert.True(f.pmc == null);
        Assert.Equal(0, TouchListeners(stick));
    }

    /// <summary>
    /// Outside its class an event can only be subscribed to or unsubscribed from, so the count is
    /// read by reflection from the private field behind it, which carries the event's name. That
    /// field is null when nobody listens, which counts as 0. Giving OnTouch custom accessors would
    /// remove the field and break this helper.
    /// </summary>
    private static int TouchListeners(Joystick stick)
    {
        var field = typeof(Joystick).GetField(nameof(Joystick.OnTouch), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        return (field.GetValue(stick) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
