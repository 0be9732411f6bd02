using Plicata.Engine;

/// <summary>
/// Where board code finds the game configuration: the asset named "GameConfig" in the world's store, which the
/// content loader puts there. The one place to change once the game manager hands the configuration out.
/// </summary>
internal static class GameConfigLookup
{
    public const string AssetName = "GameConfig";

    public static GameConfig? Get(World world) => world.Assets.TryLoad<GameConfig>(AssetName);
}
