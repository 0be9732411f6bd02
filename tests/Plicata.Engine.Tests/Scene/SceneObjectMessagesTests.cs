/*
 * Checks that SendMessage on a scene object finds component methods by name and returns how many
 * receivers it ran, and that an audio source's playing time ignores the world's time scale. The
 * small receiver components record what reaches them in public fields, which the tests read back.
 * xUnit builds a new instance of the test class for each test, so each one starts with its own
 * headless world.
 */
using Plicata.Engine.Audio;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tests.Scene;

public sealed class MessageReceiver : Component
{
    public readonly List<object?> calls = [];

    /// <summary>
    /// Private here and protected in OtherReceiver, so the count of two for "Ping" also shows that
    /// non-public methods are found.
    /// </summary>
    private void Ping() => calls.Add("ping");

    public void Hit(int damage) => calls.Add(damage);
}

public class OtherReceiver : Component
{
    public int pings;

    protected void Ping() => pings++;
}

public sealed class ThrowingReceiver : Component
{
    private void Ping() => throw new InvalidOperationException("boom");
}

public sealed class SceneObjectMessagesTests
{
    private readonly World _world = new(new HeadlessBackend());

    [Fact]
    public void A_message_reaches_every_component_with_the_method_in_order_disabled_ones_too()
    {
        var obj = _world.CreateObject("target");
        var first = obj.AddComponent<MessageReceiver>();
        var second = obj.AddComponent<OtherReceiver>();
        second.enabled = false;

        Assert.Equal(2, obj.SendMessage("Ping"));
        Assert.Equal(1, obj.SendMessage("Hit", 7));
        Assert.Equal(0, obj.SendMessage("Nobody"));

        Assert.Equal(["ping", 7], first.calls);
        Assert.Equal(1, second.pings);
    }

    [Fact]
    public void An_inactive_object_receives_nothing()
    {
        var obj = _world.CreateObject("target");
        var receiver = obj.AddComponent<MessageReceiver>();
        obj.SetActive(false);

        Assert.Equal(0, obj.SendMessage("Ping"));
        Assert.Empty(receiver.calls);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_next_still_runs()
    {
        var obj = _world.CreateObject("target");
        obj.AddComponent<ThrowingReceiver>();
        var after = obj.AddComponent<OtherReceiver>();
        // Capturing starts before the send, so the exception from the first receiver can be read
        // back as an error record that names the object.
        using var log = Log.Capture();

        obj.SendMessage("Ping");

        Assert.Equal(1, after.pings);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("boom") && t.Contains("'target'"));
    }

    [Theory]
    [InlineData(false, new[] { true, false, false })]
    [InlineData(true, new[] { true, true, true })]
    public void An_audio_source_plays_for_its_clip_in_real_time_whatever_the_time_scale(bool loop, bool[] playingEveryThreeTenths)
    {
        var output = new SilentAudioOutput();
        _world.Audio = output;
        _world.TimeScale = 0.5f;
        var source = _world.CreateObject<AudioSource>("speaker");
        // 22050 samples at 44100 per second last 0.5 s, and the checks fall at 0.3, 0.6 and 0.9 s.
        // A single play is over by the second check, while a loop starts again at 0.5 s and so
        // reaches the output twice. In scaled time only 0.45 s would have passed by the last
        // check, and the source would still be playing at each one.
        source.clip = new SoundClip("chime", new short[22050], 44100);
        source.loop = loop;
        source.Play();

        var seen = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            for (var f = 0; f < 18; f++)
            {
                _world.Step(1f / 60f);
            }
            seen.Add(source.isPlaying);
        }

        Assert.Equal(playingEveryThreeTenths, seen);
        Assert.Equal(loop ? 2 : 1, output.Played.Count);
    }
}
