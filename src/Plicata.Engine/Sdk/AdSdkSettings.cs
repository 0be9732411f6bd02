using System.Globalization;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;

namespace Plicata.Engine.Sdk;

/// <summary>How the ad-mediation stand-in decides whether a load finds an ad.</summary>
public enum AdFillMode
{
    Always = 0,
    Never = 1,
    /// <summary>Each load fills with probability <see cref="AdSdkSettings.FillRate"/>, drawn from a seeded generator.</summary>
    Rate = 2,
}

/// <summary>
/// The knobs of the ad-mediation stand-in, read from the preference store, then the command line (which wins), with
/// the SDK key from the environment first. Settings: "ads.fill" (always, never, or a rate in [0, 1]), "ads.seed",
/// "ads.loadDelay" and "ads.initDelay" (seconds), "ads.fake" (true: no overlays, rewards at once); on the command
/// line --ads-fill=, --ads-seed=, --ads-load-delay=, --ads-init-delay= and --fake-ads. The key is held for the SDK
/// alone: this class has no text form that could show it.
/// </summary>
public sealed class AdSdkSettings
{
    public const string FillSetting = "ads.fill";
    public const string SeedSetting = "ads.seed";
    public const string LoadDelaySetting = "ads.loadDelay";
    public const string InitDelaySetting = "ads.initDelay";
    public const string FakeAdsSetting = "ads.fake";
    public const string DebugShowSetting = "ads.debugShow";

    public AdFillMode Fill { get; set; } = AdFillMode.Always;

    /// <summary>Chance, in [0, 1], that one load fills when <see cref="Fill"/> is <see cref="AdFillMode.Rate"/>.</summary>
    public double FillRate { get; set; } = 1d;

    public int Seed { get; set; } = 1;

    /// <summary>Seconds from a load request to its loaded or failed callback.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>Seconds from initialisation to the initialised callback.</summary>
    public float InitDelaySeconds { get; set; } = 0.5f;

    /// <summary>The game skips the SDK altogether: interstitials complete and rewarded videos pay out at once.</summary>
    public bool IsFakeAds { get; set; }

    /// <summary>
    /// A debugging aid, off by default and never saved: once the SDK is ready the stand-in loads and shows one ad of
    /// this kind by itself, so the overlay can be looked at without playing to it (--ads-debug-show=interstitial or rewarded).
    /// </summary>
    public AdOverlayKind DebugShow { get; set; }

    /// <summary>The key handed to the SDK; null when none is configured.</summary>
    public string? SdkKey { get; set; }

    public override string ToString() =>
        $"fill {Fill} rate {FillRate.ToString(CultureInfo.InvariantCulture)} seed {Seed}, load delay {LoadDelaySeconds.ToString(CultureInfo.InvariantCulture)} s, fake ads {IsFakeAds}";

    /// <summary>
    /// Settings from the given sources; any may be absent. An unreadable value keeps its default and logs a warning
    /// naming the setting (never its value, which for the key would be the secret).
    /// </summary>
    public static AdSdkSettings Read(PreferenceStore? preferences, IReadOnlyList<string>? commandLine, Func<string, string?>? environment)
    {
        var settings = new AdSdkSettings();
        var key = environment?.Invoke(AdSdkKey.SettingName);
        if (string.IsNullOrEmpty(key) && preferences != null && preferences.HasKey(AdSdkKey.SettingName))
        {
            key = preferences.GetString(AdSdkKey.SettingName);
        }
        settings.SdkKey = string.IsNullOrEmpty(key) ? null : key;

        if (preferences != null)
        {
            settings.Apply(FillSetting, Get(preferences, FillSetting));
            settings.Apply(SeedSetting, Get(preferences, SeedSetting));
            settings.Apply(LoadDelaySetting, Get(preferences, LoadDelaySetting));
            settings.Apply(InitDelaySetting, Get(preferences, InitDelaySetting));
            settings.Apply(FakeAdsSetting, Get(preferences, FakeAdsSetting));
        }
        foreach (var arg in commandLine ?? [])
        {
            if (arg == "--fake-ads")
            {
                settings.IsFakeAds = true;
                continue;
            }
            var eq = arg.IndexOf('=');
            if (eq < 0)
            {
                continue;
            }
            var name = SettingOfOption(arg[..eq]);
            if (name != null)
            {
                settings.Apply(name, arg[(eq + 1)..]);
            }
        }
        return settings;
    }

    /// <summary>
    /// Why one ad option of the command line cannot be used ("--ads-fill=2"), or null when it reads. A typed value that
    /// does not read is a mistake the player can mend at once, so the command line refuses it where prefs.json only
    /// warns: a hand-edited file must not stop the game from starting.
    /// </summary>
    public static string? CommandLineProblem(string argument)
    {
        if (argument == "--fake-ads")
        {
            return null;
        }
        var eq = argument.IndexOf('=');
        var name = eq < 0 ? null : SettingOfOption(argument[..eq]);
        if (name is null)
        {
            return $"Unknown option '{argument}'.";
        }
        if (new AdSdkSettings().TryApply(name, argument[(eq + 1)..]))
        {
            return null;
        }
        return $"{argument[..eq]} needs {Expected(name)}; '{argument[(eq + 1)..]}' is not one.";
    }

    private static string? SettingOfOption(string option) => option switch
    {
        "--ads-fill" => FillSetting,
        "--ads-seed" => SeedSetting,
        "--ads-load-delay" => LoadDelaySetting,
        "--ads-init-delay" => InitDelaySetting,
        "--ads-debug-show" => DebugShowSetting,
        _ => null,
    };

    private static string Expected(string setting) => setting switch
    {
        FillSetting => "always, never, or a fill rate from 0 to 1",
        SeedSetting => "a whole number",
        LoadDelaySetting or InitDelaySetting => "a number of seconds, 0 or more",
        DebugShowSetting => "interstitial, rewarded or none",
        _ => "true or false",
    };

    private static string? Get(PreferenceStore preferences, string key) => preferences.HasKey(key) ? preferences.GetString(key) : null;

    private void Apply(string setting, string? text)
    {
        if (text is null)
        {
            return;
        }
        if (!TryApply(setting, text))
        {
            Log.Warning($"Ad settings: the value of {setting} is not understood; keeping {this}.");
        }
    }

    private bool TryApply(string setting, string text)
    {
        var value = text.Trim();
        return setting switch
        {
            FillSetting => TryFill(value),
            SeedSetting => TryInt(value, v => Seed = v),
            LoadDelaySetting => TrySeconds(value, v => LoadDelaySeconds = v),
            InitDelaySetting => TrySeconds(value, v => InitDelaySeconds = v),
            FakeAdsSetting => TryBool(value, v => IsFakeAds = v),
            DebugShowSetting => TryDebugShow(value),
            _ => false,
        };
    }

    private bool TryFill(string value)
    {
        switch (value.ToLowerInvariant())
        {
            case "always":
                Fill = AdFillMode.Always;
                return true;
            case "never":
                Fill = AdFillMode.Never;
                return true;
        }
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && rate >= 0d && rate <= 1d)
        {
            Fill = AdFillMode.Rate;
            FillRate = rate;
            return true;
        }
        return false;
    }

    private bool TryDebugShow(string value)
    {
        switch (value.ToLowerInvariant())
        {
            case "interstitial":
                DebugShow = AdOverlayKind.Interstitial;
                return true;
            case "rewarded":
                DebugShow = AdOverlayKind.Rewarded;
                return true;
            case "none":
                DebugShow = AdOverlayKind.None;
                return true;
        }
        return false;
    }

    private static bool TryInt(string value, Action<int> set)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            set(v);
            return true;
        }
        return false;
    }

    private static bool TrySeconds(string value, Action<float> set)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0f)
        {
            set(v);
            return true;
        }
        return false;
    }

    private static bool TryBool(string value, Action<bool> set)
    {
        if (bool.TryParse(value, out var v))
        {
            set(v);
            return true;
        }
        return false;
    }
}
