namespace Plicata.Engine.Sdk;

/// <summary>
/// The form of an ad SDK key: 86 characters, each a letter, a digit, "-" or "_". The key itself is a secret and is
/// never written anywhere; only its length may appear in a message.
/// </summary>
public static class AdSdkKey
{
    /// <summary>The environment variable (and settings key) the key is read from.</summary>
    public const string SettingName = "PLICATA_AD_SDK_KEY";

    public const int Length = 86;

    public static bool IsWellFormed(string? key)
    {
        if (key is null || key.Length != Length)
        {
            return false;
        }
        foreach (var c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }
        return true;
    }
}
