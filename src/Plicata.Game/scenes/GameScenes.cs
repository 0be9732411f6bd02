using Plicata.Engine;
using Plicata.Engine.Scene;

/// <summary>
/// The game's two scenes, made known to a world: "Splash", which the game opens first, and "Main", which the
/// splash loads behind itself. Each is composed in code the way a scene file would hold it.
/// </summary>
public static class GameScenes
{
    public const string SplashName = "Splash";

    public const string MainName = SplashScene.MainSceneName;

    public static void Register(World world, GameContent content)
    {
        world.RegisterScene(new SceneDefinition(SplashName, _ => SplashSceneBuilder.Build(world, content)));
        world.RegisterScene(new SceneDefinition(MainName, _ => MainSceneBuilder.Build(world, content)));
    }

    /// <summary>
    /// Registers the scenes with the catalogue still to load: the splash draws at once, and "Main" loads the
    /// catalogue as its background preparation while the splash shows.
    /// </summary>
    public static void Open(World world, GameContentLoader loader)
    {
        world.RegisterScene(new SceneDefinition(SplashName, _ => SplashSceneBuilder.Build(world, loader.Logo, loader.Name)));
        world.RegisterScene(new SceneDefinition(MainName, _ =>
        {
            if (loader.Content != null)
            {
                MainSceneBuilder.Build(world, loader.Content);
            }
        }, loader.Load));
        world.LoadScene(SplashName);
    }

    /// <summary>Registers both scenes and opens the splash, as the game does when it starts.</summary>
    public static void Open(World world, GameContent content)
    {
        Register(world, content);
        world.LoadScene(SplashName);
    }
}
