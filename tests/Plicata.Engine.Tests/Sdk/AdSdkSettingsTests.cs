/*
 * Checks how ad settings are put together from an environment lookup, a PreferenceStore and
 * command-line arguments. Most tests hand AdSdkSettings.Read just the sources they need, pass null
 * for the rest and inspect the settings it returns. Bad values are covered on two routes: Read
 * logs a warning and keeps the default, while CommandLineProblem returns a message and logs
 * nothing. Tests that look at the log open the capture before the call, because the records they
 * count have to land in it.
 */
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;

namespace Plicata.Engine.Tests.Sdk;

public sealed class AdSdkSettingsTests
{
    /// <summary>
    /// Lengths 85 and 87 sit on either side of the one accepted length. The last two rows are a
    /// Unicode letter and a Unicode digit, which char.IsLetterOrDigit would accept, so the check
    /// has to be limited to ASCII.
    /// </summary>
    [Theory]
    [InlineData(86, 'a', true)]
    [InlineData(86, '-', true)]
    [InlineData(86, '_', true)]
    [InlineData(86, '9', true)]
    [InlineData(85, 'a', false)]
    [InlineData(87, 'a', false)]
    [InlineData(86, '+', false)]
    [InlineData(86, '=', false)]
    [InlineData(86, ' ', false)]
    [InlineData(86, 'é', false)]
    [InlineData(86, '٣', false)]
    public void A_key_is_86_ascii_letters_digits_dashes_or_underscores(int length, char last, bool wellFormed)
    {
        // The last character counts towards the length: 86 gives 85 times Q plus the character
        // under test.
        var key = new string('Q', length - 1) + last;

        Assert.Equal(wellFormed, AdSdkKey.IsWellFormed(key));
    }

    [Fact]
    public void The_environment_key_wins_over_the_preference_store()
    {
        var prefs = new PreferenceStore();
        prefs.SetString(AdSdkKey.SettingName, "from-prefs");

        // The lookup answers for this one name and gives null for others, so the key is found only
        // if Read asks for exactly SettingName.
        Assert.Equal("from-env", AdSdkSettings.Read(prefs, null, n => n == AdSdkKey.SettingName ? "from-env" : null).SdkKey);
        Assert.Equal("from-prefs", AdSdkSettings.Read(prefs, null, _ => null).SdkKey);
        // An empty environment value counts as no key, and the result is null rather than an empty
        // string.
        Assert.Null(AdSdkSettings.Read(null, null, _ => "").SdkKey);
    }

    [Fact]
    public void The_command_line_wins_over_the_preference_store()
    {
        var prefs = new PreferenceStore();
        prefs.SetString(AdSdkSettings.FillSetting, "never");
        prefs.SetString(AdSdkSettings.LoadDelaySetting, "2.5");
        prefs.SetString(AdSdkSettings.SeedSetting, "9");

        var fromPrefs = AdSdkSettings.Read(prefs, null, null);
        // Precedence is decided per setting, not per source: the load delay is absent here, so 2.5
        // still comes from the store. "--level=3" is not an ad option and must be passed over.
        var fromBoth = AdSdkSettings.Read(prefs, ["--level=3", "--ads-fill=0.25", "--ads-seed=5", "--fake-ads"], null);

        Assert.Equal((AdFillMode.Never, 2.5f, 9, false), (fromPrefs.Fill, fromPrefs.LoadDelaySeconds, fromPrefs.Seed, fromPrefs.IsFakeAds));
        Assert.Equal((AdFillMode.Rate, 0.25, 2.5f, 5, true), (fromBoth.Fill, fromBoth.FillRate, fromBoth.LoadDelaySeconds, fromBoth.Seed, fromBoth.IsFakeAds));
    }

    /// <summary>
    /// A numeric fill is a rate from 0 to 1, so 1.5 is out of range. NaN parses as a float and
    /// fails no simple "less than zero" test, so it needs its own refusal.
    /// </summary>
    [Theory]
    [InlineData("--ads-fill=sometimes")]
    [InlineData("--ads-fill=1.5")]
    [InlineData("--ads-load-delay=-1")]
    [InlineData("--ads-load-delay=NaN")]
    [InlineData("--ads-seed=x")]
    public void An_unreadable_value_keeps_the_default_and_warns(string arg)
    {
        using var capture = Log.Capture();

        var settings = AdSdkSettings.Read(null, [arg], null);

        Assert.Equal((AdFillMode.Always, 1f, 1), (settings.Fill, settings.LoadDelaySeconds, settings.Seed));
        Assert.Single(capture.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData(AdSdkSettings.FillSetting, "2")]
    [InlineData(AdSdkSettings.FillSetting, "banana")]
    [InlineData(AdSdkSettings.LoadDelaySetting, "-1")]
    [InlineData(AdSdkSettings.InitDelaySetting, "NaN")]
    [InlineData(AdSdkSettings.SeedSetting, "x")]
    [InlineData(AdSdkSettings.FakeAdsSetting, "yes")]
    public void In_the_preference_store_an_unreadable_value_warns_and_keeps_the_default(string setting, string value)
    {
        using var capture = Log.Capture();
        var prefs = new PreferenceStore();
        prefs.SetString(setting, value);

        var settings = AdSdkSettings.Read(prefs, null, null);

        // All five values are compared, so one bad setting must not disturb its neighbours either.
        Assert.Equal((AdFillMode.Always, 1f, 0.5f, 1, false), (settings.Fill, settings.LoadDelaySeconds, settings.InitDelaySeconds, settings.Seed, settings.IsFakeAds));
        // The inner Assert.Single demands exactly one warning and returns its text, which must
        // then name the setting.
        Assert.Contains(setting, Assert.Single(capture.Texts(LogLevel.Warning)), StringComparison.Ordinal);
    }

    /// <summary>
    /// A known option with a bad or empty value is named without its value; an unknown option is
    /// quoted whole, as in the last row.
    /// </summary>
    [Theory]
    [InlineData("--ads-fill=2", "--ads-fill")]
    [InlineData("--ads-fill=banana", "--ads-fill")]
    [InlineData("--ads-fill=", "--ads-fill")]
    [InlineData("--ads-load-delay=-1", "--ads-load-delay")]
    [InlineData("--ads-init-delay=NaN", "--ads-init-delay")]
    [InlineData("--ads-init-delay=Infinity", "--ads-init-delay")]
    [InlineData("--ads-seed=1.5", "--ads-seed")]
    [InlineData("--ads-debug-show=banner", "--ads-debug-show")]
    [InlineData("--ads-colour=red", "--ads-colour=red")]
    public void On_the_command_line_an_unreadable_value_is_a_problem_naming_the_option(string argument, string named)
    {
        using var capture = Log.Capture();

        var problem = AdSdkSettings.CommandLineProblem(argument);

        Assert.NotNull(problem);
        Assert.Contains(named, problem, StringComparison.Ordinal);
        Assert.Empty(capture.Records);
    }

    /// <summary>
    /// These rows fix the accepted edges: both ends of the fill range, keywords in any case, a zero
    /// delay, a negative seed and a switch without a value.
    /// </summary>
    [Theory]
    [InlineData("--ads-fill=always")]
    [InlineData("--ads-fill=NEVER")]
    [InlineData("--ads-fill=0")]
    [InlineData("--ads-fill=1")]
    [InlineData("--ads-load-delay=0")]
    [InlineData("--ads-init-delay=2.5")]
    [InlineData("--ads-seed=-3")]
    [InlineData("--ads-debug-show=rewarded")]
    [InlineData("--fake-ads")]
    public void A_readable_ad_option_is_no_problem(string argument) => Assert.Null(AdSdkSettings.CommandLineProblem(argument));

    [Fact]
    public void The_settings_text_never_shows_the_key()
    {
        var key = new string('K', 86);

        var settings = AdSdkSettings.Read(null, null, _ => key);

        Assert.DoesNotContain(key, settings.ToString(), StringComparison.Ordinal);
    }
}
