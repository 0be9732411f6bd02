using Plicata.Engine.Diagnostics;
using Plicata.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Plicata.EndToEnd;

// Raylib's own messages reach the game's log through a native callback that formats them with their arguments.
public sealed class RaylibMessagesTests
{
    [Fact]
    public void A_message_with_a_text_argument_reaches_the_log_whole_every_time()
    {
        using var log = Log.Capture();
        RaylibLogBridge.Install();
        var paths = Enumerable.Range(0, 300).Select(i => $"/no/such/folder/{i}-{new string('x', i % 97)}.bin").ToList();
        foreach (var path in paths)
        {
            var image = RL.LoadImage(path);
            Assert.Equal(0, image.Width);
        }
        var warnings = log.Texts(LogLevel.Warning).ToList();
        foreach (var path in paths)
        {
            Assert.Contains($"Raylib: FILEIO: [{path}] Failed to open file", warnings);
        }
    }
}
