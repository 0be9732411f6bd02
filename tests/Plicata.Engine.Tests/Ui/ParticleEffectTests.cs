/*
 * Checks when a ParticleEffect counts as alive, by running frames through UiStage. One test
 * follows an effect from Play to its natural end; the other tells a parent's own life apart from
 * that of its child.
 */
using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Ui;

public class ParticleEffectTests
{
    [Fact]
    public void Fireworks_stay_alive_through_their_bursts_and_die_once_every_particle_has_lived()
    {
        var stage = new UiStage();
        var effect = stage.Image("panel", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero).sceneObject.AddComponent<ParticleEffect>();
        effect.Fireworks();

        effect.Play();
        // UiStage steps 1/60 s a frame, so this looks 0.5 s in, and the 120 frames below end at
        // 2.5 s without any call to Stop.
        stage.Step(30);
        Assert.True(effect.IsAlive());
        Assert.Contains(stage.World.DrawList.Items.ToArray(), i => i.Source == effect);
        stage.Step(120);

        Assert.False(effect.IsAlive());
        Assert.Equal(0, effect.particleCount);
    }

    [Fact]
    public void A_parent_is_alive_while_a_child_effect_is_and_stop_and_clear_end_it()
    {
        var stage = new UiStage();
        var parent = stage.Image("parent", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero).sceneObject.AddComponent<ParticleEffect>();
        var child = stage.World.CreateObject("tap", parent.transform).AddComponent<ParticleEffect>();
        child.TapBurst();

        child.Play();
        stage.Step();

        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
        child.Stop();
        // Stop alone leaves the effect alive; it takes Clear to end it, and the parent with it.
        Assert.True(child.IsAlive());
        child.Clear();
        Assert.False(parent.IsAlive());
    }
}
