/*
 * Feeds single keys to a running FlowScene and reads the result from panels, the profile, the
 * tracker or the audio output. Press queues the key and steps one frame, so what follows sees its
 * effect. A test that acts on the board waits for UntilPlayable first, and runs that share a
 * PreferenceStore share what was saved.
 */
using Plicata.Engine.Audio;
using Plicata.Engine.Input;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

public sealed class KeyboardTests
{
    private static ThemesData Themes() => FlowScene.Themes(([1], [2]), ([1, 2], [3]), ([2], [3]));

    private static void Press(FlowScene scene, Key key)
    {
        scene.Backend.KeyPress(key);
        scene.Step();
    }

    [Fact]
    public void T_opens_the_picker_and_Esc_closes_it_and_board_keys_wait_until_it_is_gone()
    {
        using var scene = FlowScene.Start(Themes());
        scene.UntilPlayable();
        var picker = scene.Ui.themePanel!;

        Press(scene, Key.T);
        Assert.True(picker.IsOpen);
        var level = scene.Level;
        // R alone would put a new level object in place, as the retry test shows, so the same
        // object here means the key was held back.
        Press(scene, Key.R);
        Assert.Same(level, scene.Level);

        Press(scene, Key.Escape);
        // Forty frames let the picker finish closing before it is read.
        scene.Step(40);
        Assert.False(picker.IsOpen);
    }

    [Fact]
    public void R_retries_the_level_and_H_asks_for_a_hint()
    {
        using var scene = FlowScene.Start(Themes());
        scene.UntilPlayable();
        var level = scene.Level;

        Press(scene, Key.R);
        Assert.NotSame(level, scene.Level);
        // A new level object with the profile still at 1: a retry is no progress.
        Assert.Equal(1, scene.Profile.Level);

        scene.UntilPlayable();
        // Drops the events of the start and the retry, so the exact list below holds the hint's
        // alone.
        scene.Tracker.Events.Clear();
        Press(scene, Key.H);
        Assert.True(GamePlayController.IsHint);
        Assert.Equal(["reward_completed level=1"], scene.Tracker.Events);
    }

    [Fact]
    public void Enter_takes_the_next_level_from_the_win_panel_and_Esc_declines_a_theme_offer()
    {
        using var scene = FlowScene.Start(Themes());
        // With no win panel up, Enter must not skip the level.
        Press(scene, Key.Enter);
        Assert.Equal(1, scene.Profile.Level);

        scene.Complete();
        Press(scene, Key.Enter);
        Assert.Equal(2, scene.Profile.Level);

        scene.Game.NextLevel();
        scene.Complete();
        Assert.True(scene.Ui.winPanel!.IsOfferShown);
        Press(scene, Key.Enter);
        Assert.Equal(3, scene.Profile.Level);
        Press(scene, Key.Escape);
        Assert.Equal(4, scene.Profile.Level);
        // -1 marks a theme earned but not yet paid for by a video.
        Assert.Equal(-1, scene.Profile.ThemesState[1]);
    }

    [Fact]
    public void M_mutes_the_effects_and_the_choice_outlives_the_run()
    {
        // Handed to both scenes, it carries the choice across; the first is disposed before the
        // second starts.
        var store = new PreferenceStore();
        using (var scene = FlowScene.Start(Themes(), store))
        {
            var sounds = scene.World.FindObjectOfType<GameSounds>()!;
            Assert.False(sounds.IsMuted);
            Press(scene, Key.M);
            Assert.True(sounds.IsMuted);
            Assert.Equal("1", store.GetString(GameSounds.MuteKey));
        }
        using (var again = FlowScene.Start(Themes(), store))
        {
            var sounds = again.World.FindObjectOfType<GameSounds>()!;
            Assert.True(sounds.IsMuted);
            var audio = (SilentAudioOutput)again.World.Audio;
            again.Complete();
            // An unmuted win plays "complete", so an empty list shows the mute at work.
            Assert.Empty(audio.Played);
            Press(again, Key.M);
            Assert.False(sounds.IsMuted);
        }
    }

    [Fact]
    public void A_completed_level_plays_the_completion_sound_once()
    {
        using var scene = FlowScene.Start(Themes());
        var audio = (SilentAudioOutput)scene.World.Audio;

        scene.Complete();

        Assert.Equal(["complete"], audio.Played);
    }
}
