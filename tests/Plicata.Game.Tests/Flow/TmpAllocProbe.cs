/*
 * Measures how many bytes a running game allocates over 300 frames with the components of one type
 * switched off, and prints the figures for a reader to compare between rows.
 */
namespace Plicata.Game.Tests.Flow;

public sealed class TmpAllocProbe(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData("")]
    [InlineData("SdkStandInDriver")]
    [InlineData("LevelCreator")]
    [InlineData("PlateRotation")]
    [InlineData("SpriteEdge")]
    [InlineData("BoardFraming")]
    [InlineData("BackgroundView")]
    [InlineData("GamePlayController")]
    [InlineData("GameManager")]
    [InlineData("GameKeys")]
    [InlineData("EventSystem")]
    [InlineData("UIMainManager")]
    [InlineData("ClickHandler")]
    [InlineData("HudLayout")]
    [InlineData("Shadow")]
    [InlineData("UIProgress")]
    [InlineData("Text")]
    [InlineData("Button")]
    [InlineData("Camera")]
    [InlineData("Image")]
    [InlineData("CanvasGroup")]
    public void Probe(string type)
    {
        using var game = BootedGame.Boot();
        game.StepSeconds(6);
        // The name must equal the runtime type's own name, so components of a derived type stay
        // enabled.
        foreach (var c in game.World.FindObjectsOfType<Plicata.Engine.Scene.Component>().Where(c => c.GetType().Name == type))
        {
            c.enabled = false;
        }
        // Ten unmeasured frames keep the one-off cost of disabling out of the figures.
        game.Step(10);
        long total = 0;
        var frames = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var b = GC.GetAllocatedBytesForCurrentThread() - before;
            total += b;
            // The note itself allocates, but only after b was taken, so it is not counted in any
            // frame.
            if (b > 100) frames.Add($"{i}:{b}");
        }
        output.WriteLine($"without {type}: {total} bytes; big {string.Join(" ", frames)}");
    }
}
