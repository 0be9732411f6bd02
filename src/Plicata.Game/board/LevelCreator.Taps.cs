using System.Numerics;
using Plicata.Engine.Diagnostics;

// Taps on the level: TapRouter decides where a tap goes, the level acts on it.
public partial class LevelCreator
{
    private static readonly Comparison<PlateRotation> NotDoneFirst = static (a, b) => a.IsDone.CompareTo(b.IsDone);

    /// <summary>
    /// An insertion sort: stable, so plates of one kind keep their authored order and a tap on two overlapping
    /// plates always reaches the same one; and free of allocations, since it runs on every tap.
    /// </summary>
    internal static void StableSort(List<PlateRotation> plates, Comparison<PlateRotation> comparison)
    {
        for (var i = 1; i < plates.Count; i++)
        {
            var item = plates[i];
            var j = i - 1;
            while (j >= 0 && comparison(plates[j], item) > 0)
            {
                plates[j + 1] = plates[j];
                j--;
            }
            plates[j + 1] = item;
        }
    }

    /// <summary>
    /// The plate a tap at the board point <paramref name="pos"/> reaches outside a hint: the first enabled plate whose
    /// outline holds the point, plates not done before done ones, each kind in the level's order (the list is sorted
    /// so, in place, as every tap sorts it). Null when no plate holds the point.
    /// </summary>
    public PlateRotation? PlateAt(Vector2 pos)
    {
        StableSort(Plates, NotDoneFirst);
        foreach (var plate in Plates)
        {
            if (plate.IsEnable && plate.Contains(pos))
            {
                return plate;
            }
        }
        return null;
    }

    /// <summary>
    /// A tap at the board point <paramref name="pos"/>: when the board takes it, acts on where
    /// <see cref="TapRouter.Route"/> sends it: a fold, a return, the hinted plate's turn or a wobble.
    /// </summary>
    public void OnClick(Vector2 pos)
    {
        if (!TapRouter.CanTakeTap(this))
        {
            return;
        }
        Take(TapRouter.Route(this, pos));
    }

    /// <summary>
    /// A tap on <paramref name="plate"/> itself, from the keyboard or the gamepad: when the board takes it, acts on
    /// what <see cref="TapRouter.RoutePlate"/> says a tap reaching that plate does, exactly as a tap would.
    /// </summary>
    public void OnPlate(PlateRotation plate)
    {
        if (!TapRouter.CanTakeTap(this) || !Plates.Contains(plate))
        {
            return;
        }
        Take(TapRouter.RoutePlate(this, plate));
    }

    /// <summary>Taps that reached a face-up plate but folded nothing, since the level began; the sounds follow it.</summary>
    [NonSerialized] public int RefusedTaps;

    private void Take(TapRoute route, bool record = true)
    {
        var plate = route.Plate;
        if (record)
        {
            Remember(route);
        }
        switch (route.Outcome)
        {
            case TapOutcome.Fold:
                plate!.OnClick();
                if (route.Via == null)
                {
                    Log.Info(plate.name);
                }
                break;
            case TapOutcome.Return:
                if (route.Via == null)
                {
                    Log.Info("Return " + plate!.name);
                }
                ReturnSub(plate!);
                break;
            case TapOutcome.Hint:
                plate!.OnClick();
                break;
            case TapOutcome.Wait:
                Wobble(plate!);
                break;
        }
    }

    private void Wobble(PlateRotation plate)
    {
        plate.Wobble();
        RefusedTaps++;
        Log.Info("Wait " + plate.name);
    }
}
