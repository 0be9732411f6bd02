using System.Numerics;
using Plicata.Engine.Diagnostics;

// Tap picking: the first enabled plate under the point (plates not done first), else an attachment's plate.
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
            if (plate.IsEnable && GameManager.PointInPolygon(pos, plate.GetPoint()))
            {
                return plate;
            }
        }
        return null;
    }

    /// <summary>Picks at most one plate for the board point <paramref name="pos"/> and folds or returns it.</summary>
    public void OnClick(Vector2 pos)
    {
        if (!GamePlayController.IsCanPlay || isReturn)
        {
            return;
        }
        if (GamePlayController.IsHint)
        {
            OnClickHint(pos);
            return;
        }
        if (PlateAt(pos) is { } picked)
        {
            if (picked.IsDone)
            {
                Log.Info("Return " + picked.name);
                ReturnSub(picked);
            }
            else
            {
                picked.OnClick();
                Log.Info(picked.name);
            }
            return;
        }
        foreach (var info in Attachments)
        {
            var attachment = info.attachment;
            if (attachment == null || !GameManager.PointInPolygon(pos, attachment.GetPoint()))
            {
                continue;
            }
            Log.Info(attachment.name);
            var plate = attachment.OnClick();
            if (plate == null)
            {
                continue;
            }
            if (plate.IsDone)
            {
                ReturnSub(plate);
            }
            else
            {
                plate.OnClick();
            }
            return;
        }
        Refuse(pos, null);
    }

    /// <summary>Taps that reached a face-up plate but folded nothing, since the level began; the sounds follow it.</summary>
    [NonSerialized] public int RefusedTaps;

    /// <summary>
    /// A tap that folded nothing but lies on a face-up plate (one still waiting for others, or not the hinted one)
    /// makes that plate wobble, so no tap on the board goes unanswered.
    /// </summary>
    private void Refuse(Vector2 pos, PlateRotation? hinted)
    {
        foreach (var plate in Plates)
        {
            if (!plate.IsDone && plate != hinted && GameManager.PointInPolygon(pos, plate.GetPoint()))
            {
                Wobble(plate);
                return;
            }
        }
    }

    private void OnClickHint(Vector2 pos)
    {
        var hinted = currentHint;
        if (hinted == null)
        {
            return;
        }
        if (GameManager.PointInPolygon(pos, hinted.GetPoint()))
        {
            HintedClick(hinted);
            return;
        }
        foreach (var attachment in hinted.ListChildren)
        {
            if (GameManager.PointInPolygon(pos, attachment.GetPoint()))
            {
                HintedClick(hinted);
                return;
            }
        }
        Refuse(pos, hinted);
    }

    // Taps reach the level only while it is ready, so a hinted plate refuses one exactly when it must still wait.
    private void HintedClick(PlateRotation hinted)
    {
        if (!hinted.IsEnable && !hinted.IsDone)
        {
            Wobble(hinted);
            return;
        }
        hinted.OnClick();
    }

    private void Wobble(PlateRotation plate)
    {
        plate.Wobble();
        RefusedTaps++;
        Log.Info("Wait " + plate.name);
    }
}
