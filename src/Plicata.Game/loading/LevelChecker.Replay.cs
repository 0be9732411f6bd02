using System.Globalization;

// The last proof: the hint's order played as taps at screen pixels must fold every plate and complete the level.
public static partial class LevelChecker
{
    /// <summary>Plays <paramref name="template"/> on <paramref name="board"/> by tapping its plates in Index order; null when it completes.</summary>
    public static string? Replay(CheckBoard board, LevelCreator template)
    {
        var level = board.Play(template);
        if (!GamePlayController.IsCanPlay)
        {
            return "the level never became playable on the board";
        }
        foreach (var plate in IndexOrder(level))
        {
            var point = CheckBoard.Inside(plate);
            board.Tap(point);
            if (!plate.IsDone)
            {
                return string.Create(CultureInfo.InvariantCulture,
                    $"replaying the Index order: a tap at ({point.X:0.##}, {point.Y:0.##}) did not fold the {plate.Direct} plate");
            }
            if (board.Level != level)
            {
                return "replaying the Index order: the level left the board";
            }
        }
        if (!board.Completed)
        {
            return "replaying the Index order by taps folded every plate but did not complete the level";
        }
        board.Step((int)MathF.Ceiling((LevelCreator.RevealDelay + 0.1f) / CheckBoard.Frame));
        if (level.originalImg is not { enabled: true })
        {
            return "the level completed but its full picture was not revealed";
        }
        return null;
    }
}
