/*
 * Times the engine's whole frame step against a bare redraw of the draw list that the step
 * produced. One window serves both sides: the scene is built and stepped until warm, its draw list
 * is loaded into the bare loop, and timed rounds of the two then follow in turn. Each round yields
 * a mean per frame, and the medians of those means are printed beside their targets.
 */
using System.Diagnostics;
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Raylib;
using Plicata.Engine.Rendering;
using Raylib_cs;

namespace Plicata.Bench;

/// <summary>
/// 2,000 sprite renderers drawn through the engine in the real window, against a bare Raylib loop drawing the
/// same triangles with the same texture and projection in the same window. Rounds alternate so drift in the
/// machine's speed hits both; the figures are medians. Targets: ratio at most 1.3, no bytes allocated per frame.
/// Needs a display: run under xvfb-run on a machine without one.
/// </summary>
internal static class RenderBench
{
    private const int Sprites = 2000;
    private const int WarmUpFrames = 120;
    private const int FramesPerRound = 300;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        // Vsync and the frame cap are off, because waiting for either would hide what a frame
        // costs.
        var backend = RaylibBackend.TryOpen(new RaylibWindowOptions { VSync = false, TargetFps = 0, Resizable = false }, out var error);
        if (backend == null)
        {
            Console.Error.WriteLine($"render: {error}");
            return 1;
        }
        using (backend)
        {
            var world = new World(backend);
            var camera = world.CreateObject<Camera>("camera");
            camera.transform.position = new Vector3(0f, 0f, -10f);
            var texture = Texture.FromPixels("bench", 2, 2, [255, 255, 255, 255, 200, 200, 200, 255, 200, 200, 200, 255, 255, 255, 255, 255]);
            var sprite = Sprite.Create(texture, 6f);
            // The fixed seed repeats the same scene from run to run, so their figures can be
            // compared.
            var random = new Random(7);
            for (var i = 0; i < Sprites; i++)
            {
                var r = world.CreateObject("s" + i).AddComponent<SpriteRenderer>();
                r.sprite = sprite;
                r.sortingOrder = random.Next(10);
                r.color = new Plicata.Engine.Rendering.Color((float)random.NextDouble(), (float)random.NextDouble(), 1f, 1f);
                r.transform.position = new Vector3(((float)random.NextDouble() - 0.5f) * 6f, ((float)random.NextDouble() - 0.5f) * 11f, 0f);
                r.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble());
            }
            for (var i = 0; i < WarmUpFrames; i++)
            {
                world.Step(1f / 60f);
            }
            var bare = new BareFrame();
            // Loaded only after the engine has stepped, so that there is a drawn frame to copy.
            // The loop below changes nothing in the scene, which lets this one load stand for its
            // later frames.
            bare.Load(world.DrawList);
            for (var i = 0; i < WarmUpFrames; i++)
            {
                bare.Draw();
            }

            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            var engineBytes = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < FramesPerRound; i++)
                {
                    bare.Draw();
                }
                bareTimes.Add(clock.Elapsed.TotalMilliseconds / FramesPerRound);

                // Counts the current thread's allocations only, and is read before the clock
                // restarts so that the reading is not timed.
                var before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                for (var i = 0; i < FramesPerRound; i++)
                {
                    world.Step(1f / 60f);
                }
                engineTimes.Add(clock.Elapsed.TotalMilliseconds / FramesPerRound);
                // The cast keeps fractions: 150 bytes over 300 frames give 0.5, where whole-number
                // division would give 0.
                engineBytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRound);
            }
            var engineMs = Median(engineTimes);
            var bareMs = Median(bareTimes);
            var ratio = engineMs / bareMs;
            var bytes = Median(engineBytes);
            Console.WriteLine($"render: {Sprites} sprites, {Rounds} rounds of {FramesPerRound} frames, window {backend.ScreenWidth}x{backend.ScreenHeight}");
            Console.WriteLine($"  engine frame  {engineMs:F3} ms");
            Console.WriteLine($"  bare Raylib   {bareMs:F3} ms");
            Console.WriteLine($"  ratio         {ratio:F3} (target <= 1.3) {(ratio <= 1.3 ? "ok" : "OVER")}");
            // The test is on the exact median, not the rounded text: 12 bytes in a round of 300
            // frames print as 0.0 but still count as OVER.
            Console.WriteLine($"  allocated     {bytes:F1} bytes/frame (target 0) {(bytes == 0 ? "ok" : "OVER")}");
            // A missed target shows only in the text; the exit code is 1 only when the window
            // cannot be opened.
            return 0;
        }
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. Five rounds give index 5 / 2
    /// = 2, the third smallest; an even count would give the upper of the two middle values.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
