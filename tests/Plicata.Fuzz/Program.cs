using System.Text;
using SharpFuzz;

namespace Plicata.Fuzz;

/// <summary>
/// Fuzzing entry: <c>Plicata.Fuzz TARGET</c> runs under afl-fuzz (see fuzz/run.sh);
/// <c>Plicata.Fuzz TARGET --replay DIR</c> feeds every file of DIR to the target once and reports what escaped.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0 || !FuzzTargets.All.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"usage: Plicata.Fuzz {string.Join('|', FuzzTargets.All.Keys)} [--replay DIR]");
            return 2;
        }
        if (args.Length == 3 && args[1] == "--replay")
        {
            var failures = 0;
            foreach (var file in Directory.EnumerateFiles(args[2]).Order(StringComparer.Ordinal))
            {
                try
                {
                    target(File.ReadAllText(file, Encoding.UTF8));
                }
                catch (Exception e)
                {
                    failures++;
                    Console.WriteLine($"{Path.GetFileName(file)}: {e.GetType().Name}: {e.Message}");
                }
            }
            Console.WriteLine($"{failures} inputs escaped the parser");
            return failures == 0 ? 0 : 1;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var reader = new StreamReader(stream, Encoding.UTF8);
            target(reader.ReadToEnd());
        });
        return 0;
    }
}
