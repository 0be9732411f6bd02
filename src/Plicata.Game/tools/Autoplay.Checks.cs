/*
 * Checks invariants of the running game and turns a broken one into an error of the run. Run calls
 * CheckRules after each stepped frame and before Act, so the rules see the state the frame left,
 * not the next input. CheckRules compares the level's stack with its plates, then the profile with
 * values remembered from the previous check; Fail records what is wrong, and Run then stops.
 */
using System.Globalization;

// The rules checked after every frame: the busy flag, the stack of folded plates and the profile's progress.
public sealed partial class Autoplay
{
    /// <summary>
    /// The lowest int lets the first profile pass, whatever its level, since nothing is below it.
    /// </summary>
    private int _lastLevel = int.MinValue;
    private int _lastIdTheme = int.MinValue;
    private int[]? _lastThemes;

    private void CheckRules()
    {
        var level = GamePlayController.CurrentLevel;
        if (level != null)
        {
            CheckBoardRules(level);
        }
        if (GameManager.Instance?.Profile is { } profile)
        {
            CheckProfile(profile);
        }
    }

    private void CheckBoardRules(LevelCreator level)
    {
        var turning = level.Plates.Exists(p => p.IsRotate);
        if (GamePlayController.IsBusy && !turning)
        {
            Fail("the gameplay controller is busy but no plate of the level is turning");
            return;
        }
        // During a turn or a return the stack and the folded flags may disagree for a while, so
        // they are compared only at rest.
        if (turning || level.isReturn)
        {
            return;
        }
        // At rest the stack holds exactly the folded plates, each once. Checked every frame, so checked without
        // allocating: the run's own garbage would be counted with the game's.
        if (!StackMatchesFolds(level, out var folded))
        {
            Fail($"the stack holds {level.Stacks.Count} plates ({string.Join(", ", level.Stacks.Select(p => p.Direct))}) but {folded} plates are folded");
        }
    }

    private static bool StackMatchesFolds(LevelCreator level, out int folded)
    {
        var plates = level.Plates;
        var stack = level.Stacks;
        // Set before any return, because the caller's message needs the count when the match
        // fails.
        folded = FoldedCount(level);
        if (stack.Count != folded)
        {
            return false;
        }
        for (var i = 0; i < stack.Count; i++)
        {
            var plate = stack[i];
            // IndexOf gives the first position, so a repeated plate fails: with A and B folded and
            // a stack of A, A the counts agree, but the second A is found at 0, not 1. Equal
            // counts without repeats then mean no folded plate is missing.
            if (!plate.IsDone || !plates.Contains(plate) || stack.IndexOf(plate) != i)
            {
                return false;
            }
        }
        return true;
    }

    private static int FoldedCount(LevelCreator level)
    {
        var folded = 0;
        foreach (var plate in level.Plates)
        {
            if (plate.IsDone)
            {
                folded++;
            }
        }
        return folded;
    }

    private void CheckProfile(PlayerProfile profile)
    {
        if (profile.Level < _lastLevel)
        {
            Fail($"the profile's level went back from {_lastLevel} to {profile.Level}");
        }
        if (profile.IdTheme < _lastIdTheme)
        {
            Fail($"the profile's theme went back from {_lastIdTheme} to {profile.IdTheme}");
        }
        var states = profile.ThemesState;
        if (_lastThemes != null)
        {
            if (states.Length < _lastThemes.Length)
            {
                Fail($"the profile lost theme states ({_lastThemes.Length} to {states.Length})");
            }
            // The shorter length keeps both indexes in range; a theme added since the last check
            // has no old state to compare.
            for (var i = 0; i < Math.Min(states.Length, _lastThemes.Length); i++)
            {
                if (_lastThemes[i] != 0 && states[i] == 0)
                {
                    Fail(string.Create(CultureInfo.InvariantCulture, $"theme {i} was locked again"));
                }
                // The game writes only -1, 0 and 1; other values can come only from a damaged profile it kept.
                if (states[i] != _lastThemes[i] && states[i] is < -1 or > 1)
                {
                    // Only a change is reported, so an odd value already there at the first check
                    // passes for as long as it stays.
                    Fail(string.Create(CultureInfo.InvariantCulture, $"theme {i} was given the state {states[i]}"));
                }
            }
        }
        if (_lastLevel != profile.Level || _lastThemes == null || !states.AsSpan().SequenceEqual(_lastThemes))
        {
            // A copy, since a kept reference would follow writes made into the same array and hide
            // them; it is renewed only on a change, which spares an allocation per frame.
            _lastThemes = (int[])states.Clone();
        }
        _lastLevel = profile.Level;
        _lastIdTheme = profile.IdTheme;
    }

    // What the game was doing, for the stuck report.
    private string Describe()
    {
        // Level and UI may both be missing here, as a run can get stuck before they exist.
        // TapPlate puts this text in its error too.
        var level = GamePlayController.CurrentLevel;
        var ui = UIMainManager.Instance;
        var parts = new List<string>
        {
            "canPlay " + GamePlayController.IsCanPlay,
            "busy " + GamePlayController.IsBusy,
            "hint " + GamePlayController.IsHint,
            "win panel " + (ui?.winPanel?.IsVisible() ?? false),
            "picker " + (ui?.themePanel?.IsOpen ?? false),
        };
        if (level != null)
        {
            parts.Add("return " + level.isReturn);
            parts.Add("plates " + string.Join(" ", level.Plates.Select(p => $"{p.Direct}:{(p.IsDone ? "done" : "open")}{(p.IsEnable ? "" : "/off")}{(p.IsRotate ? "/turning" : "")}")));
        }
        return string.Join(", ", parts);
    }
}
