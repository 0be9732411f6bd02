using System.Globalization;
using System.Numerics;

namespace Plicata.EndToEnd;

/// <summary>
/// The board in the real window at a tall, a wide and a very wide window: the level's centre picture shows where
/// the game's own layout puts it (so the window's projection frames the board as the headless scene does), and
/// the level, every plate unfolded, fills at least 70% of the free board area along its fuller side.
/// </summary>
public sealed class BoardFramingWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-framing-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 360)]
    public void The_level_fills_the_board_area_in_the_window(int width, int height)
    {
        var layout = GameLayout.Measure(width, height, null);
        using var display = VirtualDisplay.Start();
        var file = Path.Combine(_folder, $"board-{width}x{height}.png");

        var run = Tools.RunGame(display.Name, TimeSpan.FromSeconds(120), "--data-dir", Path.Combine(_folder, "data"),
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
            "--frames", "240", "--screenshot", file);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");

        using var shot = new Screenshot(file);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The centre picture is drawn in neutral greys and whites; the paper round it is warm.
        var (min, max) = layout.CentrePicture;
        var found = new List<Vector2>();
        for (var y = (int)min.Y - 20; y <= (int)max.Y + 20; y++)
        {
            for (var x = (int)min.X - 20; x <= (int)max.X + 20; x++)
            {
                // Only inside the board area: the banner's white strip lies just below it in a low window.
                if (x < layout.BoardArea.Min.X || y < layout.BoardArea.Min.Y || x >= MathF.Min(width, layout.BoardArea.Max.X) || y >= MathF.Min(height, layout.BoardArea.Max.Y))
                {
                    continue;
                }
                var c = shot.At(new Vector2(x, y));
                if (MathF.Abs(c.R - c.B) < 0.025f && MathF.Abs(c.G - c.B) < 0.025f && c.R > 0.5f)
                {
                    found.Add(new Vector2(x, y));
                }
            }
        }
        Assert.True(found.Count > 100, "no centre picture found near " + min + ".." + max);
        var seenMin = found.Aggregate(Vector2.Min);
        var seenMax = found.Aggregate(Vector2.Max);
        // Level 1's fold lines run white along the centre's left and right edges, so sideways it may show a little wider.
        var matches = MathF.Abs(seenMin.Y - min.Y) < 3f && MathF.Abs(seenMax.Y - max.Y) < 3f
            && seenMin.X <= min.X + 3f && seenMin.X >= min.X - 20f && seenMax.X >= max.X - 3f && seenMax.X <= max.X + 20f;
        Assert.True(matches,
            $"the centre picture shows at {seenMin}..{seenMax}, the layout puts it at {min}..{max}");

        var (areaMin, areaMax) = layout.BoardArea;
        var (boardMin, boardMax) = layout.Board;
        var fill = MathF.Max((boardMax.X - boardMin.X) / (areaMax.X - areaMin.X), (boardMax.Y - boardMin.Y) / (areaMax.Y - areaMin.Y));
        Assert.True(fill >= 0.7f, $"the level {boardMin}..{boardMax} fills {fill:0.00} of the board area {areaMin}..{areaMax}");
        Assert.True(boardMin.X >= areaMin.X - 1f && boardMin.Y >= areaMin.Y - 1f && boardMax.X <= areaMax.X + 1f && boardMax.Y <= areaMax.Y + 1f,
            $"the level {boardMin}..{boardMax} runs out of the board area {areaMin}..{areaMax}");
    }
}
