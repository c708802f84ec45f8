/*
 * Drives level-select widgets without a scene: each test builds the few UI objects a widget needs,
 * wires its public fields by hand, and reads the result off the images, texts and transforms. A
 * test opens its own TestHost first and keeps it until the end, since the objects are made and
 * stepped under it. The reward button is advanced by direct ManualUpdate calls with a chosen time
 * step, while the hint and the star counter move only when the host steps frames. MakeHint serves
 * both the hint test and the town button test.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using GameKit.Scripts.Views.Ui;
using Olvane.HyperCasual;
using Sorvelle;

namespace BlobMerge.Game.Tests.LevelSelect;

public class LevelSelectWidgetTests
{
    /// <summary>
    /// Hands back the three images through out parameters because the test compares their colour
    /// and rotation before and after updates. The two images get different starting colours, so a
    /// tint landing on both is a visible change for each.
    /// </summary>
    static RewardButton MakeRewardButton(out Image baseImage, out Image movie, out Image loading)
    {
        var go = GameObject.CreateUi("Reward");
        baseImage = go.AddComponent<Image>();
        baseImage.Color = Color.ParseHex("#FFC83D");
        movie = GameObject.CreateUi("Movie", go.Transform).AddComponent<Image>();
        movie.Color = Color.ParseHex("#FF6B6B");
        loading = GameObject.CreateUi("Loading", go.Transform).AddComponent<Image>();
        var text = GameObject.CreateUi("Text", go.Transform).AddComponent<Text>();
        return go.AddComponent(new RewardButton { baseImage = baseImage, movieIcon = movie, loadingIcon = loading, text = text });
    }

    [Fact]
    public void The_reward_button_greys_and_spins_while_loading_and_ignores_presses_until_ready()
    {
        using var t = new TestHost();
        var button = MakeRewardButton(out var baseImage, out var movie, out var loading);
        var downs = 0;
        button.ManualStart(() => downs++, free: false, "3");
        Assert.Equal("3", button.text!.Content);
        // Taken after ManualStart and before any update, so this is the untinted colour that a
        // ready button must return to.
        var gold = baseImage.Color;

        button.ManualUpdate(false, 0.25f);
        Assert.Equal(button.inactiveColorTint, baseImage.Color);
        Assert.Equal(button.inactiveColorTint, movie.Color);
        Assert.True(loading.GameObject.ActiveSelf);
        var turned = loading.Transform.LocalRotation;
        // A second update is needed to prove the spin goes on: the rotation was recorded after the
        // first one, and only a further turn can differ from it.
        button.ManualUpdate(false, 0.25f);
        Assert.NotEqual(turned, loading.Transform.LocalRotation);
        button.OnPointerDown(new PointerEventData());
        Assert.Equal(0, downs);

        button.ManualUpdate(true, 0.016f);
        Assert.Equal(gold, baseImage.Color);
        Assert.False(loading.GameObject.ActiveSelf);
        button.OnPointerDown(new PointerEventData());
        Assert.Equal(1, downs);

        // A pressed button looks inactive even though it is ready, but without the spinner, and a
        // further press must leave the count at 1.
        button.Pressed = true;
        button.ManualUpdate(true, 0.016f);
        Assert.Equal(button.inactiveColorTint, baseImage.Color);
        Assert.False(loading.GameObject.ActiveSelf);
        button.OnPointerDown(new PointerEventData());
        Assert.Equal(1, downs);
        button.Reset();
        Assert.False(button.Pressed);

        // A free start hides the movie icon, and with an empty text it leaves the earlier "3" in
        // place.
        button.ManualStart(null, free: true, "");
        Assert.False(movie.GameObject.ActiveSelf);
        Assert.Equal("3", button.text.Content);
    }

    static TutorialCircleFinger MakeHint()
    {
        var root = GameObject.CreateUi("Hint");
        var ring = GameObject.CreateUi("Ring", root.Transform).AddComponent<Image>();
        var fingerGo = GameObject.CreateUi("Finger", root.Transform);
        var image = fingerGo.AddComponent<Image>();
        var tap = fingerGo.AddComponent(new FingerTap
        {
            _finger = image,
            _finger_sprite_1 = LevelSelectArt.FingerUp,
            _finger_sprite_2 = LevelSelectArt.FingerDown,
        });
        // The finger object starts inactive, the same state SetHintShown(false) leaves it in.
        fingerGo.SetActive(false);
        var hint = root.AddComponent(new TutorialCircleFinger { _hintCircle = ring, _fingerTap = tap });
        return hint;
    }

    [Fact]
    public void The_hint_pulses_its_circle_and_taps_its_finger_until_it_is_hidden()
    {
        using var t = new TestHost();
        var hint = MakeHint();
        var finger = hint._fingerTap._finger;
        hint.SetHintShown(true);
        Assert.True(hint._hintCircle.Enabled);
        Assert.True(finger.Enabled);
        Assert.Equal(LevelSelectArt.FingerDown, finger.Sprite);
        // The step counts fit 60 frames a second: 6 frames are 0.1 s, 13 are about 0.22 s and 25
        // about 0.42 s, so the finger changes sprite just after 0.2 s and again after 0.4 s.
        t.Step(6);
        Assert.True(hint._hintCircle.Transform.LocalScale.X > 1.05f);
        t.Step(7); // past 0.2 s: the finger is raised
        Assert.Equal(LevelSelectArt.FingerUp, finger.Sprite);
        t.Step(12);
        Assert.Equal(LevelSelectArt.FingerDown, finger.Sprite);

        hint.SetHintShown(false);
        Assert.False(hint._hintCircle.Enabled);
        Assert.False(hint._fingerTap.GameObject.ActiveSelf);
        // The scale is recorded after hiding, so ten more frames without a change show that the
        // pulse has really stopped and not just become invisible.
        var scale = hint._hintCircle.Transform.LocalScale;
        t.Step(10);
        Assert.Equal(scale, hint._hintCircle.Transform.LocalScale);

        // The argument delays the finger by 5 s: after 290 frames (about 4.83 s) it is still off,
        // after 302 (about 5.03 s) it is on.
        hint.PlayFingerTapAnimation(5f);
        t.Step(290);
        Assert.False(finger.Enabled);
        t.Step(12);
        Assert.True(finger.Enabled);
    }

    [Theory]
    [InlineData(1, 100, false, false, false)] // the town is not released yet
    [InlineData(2, 0, false, true, false)]    // released, nothing to invest in
    [InlineData(2, 500, false, true, true)]   // enough stars: badge and first-time hint
    [InlineData(2, 500, true, true, false)]   // invested before: badge without the hint
    public void TheTownButtonShowsItsBadgeAndHintByProgressAndStars(int saved, int stars, bool entered, bool shown, bool hint)
    {
        using var t = new TestHost();
        MasterData.Initialize();
        // The progress lives in static game data, so all three values are set before UpdateIcon
        // reads them.
        var data = Common.gameData;
        data.savedLevelIndex = saved;
        data.ownedStarQuantity = stars;
        data.isEnteredMyTown = entered;

        var go = GameObject.CreateUi("Town");
        var image = go.AddComponent<Image>();
        go.AddComponent(new ButtonView { _image = image });
        var badge = GameObject.CreateUi("Badge", go.Transform).AddComponent<Image>();
        var finger = MakeHint();
        finger.Transform.SetParent(go.Transform, worldPositionStays: false);
        var town = go.AddComponent(new MyTownButton
        {
            _atScene = MyTownButton.AtScene.LevelSelectScene,
            _badge = badge,
            _houseSprite = IconArt.House,
            _circleFinger = finger,
        });
        town.UpdateIcon();

        Assert.Equal(shown, go.ActiveSelf);
        // A hidden button ends the check here; its sprite, badge and hint are left open.
        if (!shown) return;
        Assert.Equal(IconArt.House, image.Sprite);
        // The threshold is inclusive: exactly 500 stars already light the badge.
        Assert.Equal(stars >= 500, badge.Enabled);
        Assert.Equal(hint, finger.hintShown);
    }

    [Fact]
    public void The_star_counter_takes_its_blue_background_on_its_first_frame()
    {
        using var t = new TestHost();
        var go = GameObject.CreateUi("Stars");
        var background = go.AddComponent<Image>();
        var display = go.AddComponent(new GetStarDisplay { _backgroundImage = background, _amountText = go.AddComponent<Text>(), _gemContainer = go.RectTransform });
        Assert.Equal(Color.White, background.Color);
        // The colour is applied by the first frame and not when the component is added, hence the
        // white check before this step.
        t.Step();
        Assert.Equal(Color.FromBytes(76, 98, 248, 188), background.Color);
    }
}
