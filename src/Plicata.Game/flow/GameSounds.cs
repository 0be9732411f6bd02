using Plicata.Engine.Audio;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Scene;

/// <summary>
/// The game's sound effects, synthesised at start so no recorded sound is shipped: a fold, an unfold, a wrong
/// folding order, a completed level, and a soft knock for a tap on a plate that cannot fold yet. It follows the level on the board to know when to play them. M mutes and
/// unmutes; the choice is kept in the preference store under <see cref="MuteKey"/>. Every effect is played at its own
/// volume times the settings' volume (<see cref="GameSettings.Volume"/>).
/// </summary>
public class GameSounds : Component
{
    /// <summary>The preference-store key of the mute choice: "1" muted, anything else sounding.</summary>
    public const string MuteKey = "Muted";

    internal const int SampleRate = 22050;

    [NonSerialized] public SoundClip? fold;
    [NonSerialized] public SoundClip? unfold;
    [NonSerialized] public SoundClip? wrong;
    [NonSerialized] public SoundClip? complete;
    [NonSerialized] public SoundClip? refuse;

    /// <summary>The knock is an answer, not an alarm: quieter than the other effects.</summary>
    public float refuseVolume = 0.35f;

    public float volume = 0.6f;

    [NonSerialized] private LevelCreator? _level;
    [NonSerialized] private int _stackCount;
    [NonSerialized] private int _refusedTaps;
    [NonSerialized] private bool _wasReturn;
    [NonSerialized] private bool _restoring;

    public bool IsMuted { get; private set; }

    protected override void Awake()
    {
        fold = SoundSynth.Sweep("fold", 520f, 880f, 0.12f, SampleRate);
        unfold = SoundSynth.Sweep("unfold", 880f, 440f, 0.12f, SampleRate);
        wrong = SoundSynth.Buzz("wrong", 150f, 0.35f, SampleRate);
        refuse = SoundSynth.Sweep("refuse", 300f, 220f, 0.07f, SampleRate);
        complete = SoundSynth.Chime("complete", [523.25f, 659.25f, 783.99f, 1046.5f], 0.11f, SampleRate);
        IsMuted = world.Preferences.GetString(MuteKey) == "1";
    }

    protected override void Start()
    {
        if (GamePlayController.Instance is { } controller)
        {
            controller.LevelCompleted += _ =>
            {
                // The last fold completes the level in the middle of a frame: its own sound comes first.
                Follow(GamePlayController.CurrentLevel);
                Play(complete);
            };
        }
    }

    protected override void Update()
    {
        if (world.Input.WasPressed(Key.M))
        {
            SetMuted(!IsMuted);
        }
        Follow(GamePlayController.CurrentLevel);
    }

    public void SetMuted(bool muted)
    {
        IsMuted = muted;
        world.Preferences.SetString(MuteKey, muted ? "1" : "0");
        world.Preferences.SaveInBackground();
        Log.InfoWhenDrawn(GameSettings.ChangedLogLine("Sound", GameSettings.SwitchText(!muted)));
    }

    public void Play(SoundClip? clip) => Play(clip, volume);

    private void Play(SoundClip? clip, float atVolume)
    {
        var scale = GameSettings.Of(world).Volume;
        if (clip != null && !IsMuted && scale > 0f)
        {
            world.Audio.Play(clip, atVolume * scale);
        }
    }

    private void Follow(LevelCreator? level)
    {
        if (level != _level)
        {
            _level = level;
            _stackCount = level?.Stacks.Count ?? 0;
            _refusedTaps = level?.RefusedTaps ?? 0;
            _wasReturn = level?.isReturn ?? false;
            _restoring = false;
            return;
        }
        if (level == null)
        {
            return;
        }
        if (level.RefusedTaps > _refusedTaps)
        {
            Play(refuse, refuseVolume);
        }
        _refusedTaps = level.RefusedTaps;
        var count = level.Stacks.Count;
        if (count > _stackCount)
        {
            Play(fold);
        }
        var allDone = level.Plates.Count > 0 && level.Plates.TrueForAll(p => p.IsDone);
        // A restore that begins with every plate folded is the wrong-order shake (a hint's restore is not); the
        // plates it unfolds go quietly under the buzz.
        if (level.isReturn && !_wasReturn && allDone && !GamePlayController.IsHint)
        {
            Play(wrong);
            _restoring = true;
        }
        else if (count < _stackCount && !_restoring)
        {
            Play(unfold);
        }
        if (!level.isReturn)
        {
            _restoring = false;
        }
        _wasReturn = level.isReturn;
        _stackCount = count;
    }
}
