using System.Runtime.CompilerServices;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// Keeps one dimmer behind whichever panel opened last. Given a backdrop panel and the canvas it serves, every
/// other panel animator under that canvas that shows moves the backdrop just behind itself (as its sibling) and
/// shows it; when the last open panel hides, the backdrop hides; when a panel above another hides, the backdrop
/// goes back behind the one below. One registration per world; registering again replaces it.
/// </summary>
public static class BackdropRegistry
{
    private static readonly ConditionalWeakTable<World, Registration> Registrations = new();

    private sealed class Registration(PanelAnimator backdrop, Transform canvas)
    {
        public readonly PanelAnimator Backdrop = backdrop;
        public readonly Transform Canvas = canvas;
        public readonly List<PanelAnimator> Open = [];
    }

    /// <summary>Hands the registry its backdrop and canvas; a null backdrop clears the registration.</summary>
    public static void Register(World world, PanelAnimator? backdrop, Transform canvas)
    {
        Registrations.Remove(world);
        if (backdrop != null)
        {
            Registrations.Add(world, new Registration(backdrop, canvas));
        }
    }

    /// <summary>The backdrop registered for <paramref name="world"/>, if any.</summary>
    public static PanelAnimator? BackdropOf(World world) =>
        Registrations.TryGetValue(world, out var r) && !r.Backdrop.IsDestroyed ? r.Backdrop : null;

    /// <summary>The panels open in front of the backdrop, the last opened last.</summary>
    public static IReadOnlyList<PanelAnimator> OpenPanels(World world) =>
        Registrations.TryGetValue(world, out var r) ? r.Open : [];

    internal static void PanelShown(PanelAnimator panel)
    {
        if (!Registrations.TryGetValue(panel.world, out var r) || panel == r.Backdrop || r.Backdrop.IsDestroyed || !IsUnder(panel.transform, r.Canvas))
        {
            return;
        }
        r.Open.Remove(panel);
        r.Open.Add(panel);
        PlaceBehind(r.Backdrop, panel);
        r.Backdrop.Show(false);
    }

    internal static void PanelHidden(PanelAnimator panel)
    {
        if (!Registrations.TryGetValue(panel.world, out var r) || panel == r.Backdrop || !r.Open.Remove(panel) || r.Backdrop.IsDestroyed)
        {
            return;
        }
        r.Open.RemoveAll(p => p.IsDestroyed);
        if (r.Open.Count == 0)
        {
            r.Backdrop.Hide(false);
        }
        else
        {
            PlaceBehind(r.Backdrop, r.Open[^1]);
        }
    }

    private static void PlaceBehind(PanelAnimator backdrop, PanelAnimator panel)
    {
        var b = backdrop.transform;
        var p = panel.transform;
        if (b.parent != p.parent)
        {
            b.SetParent(p.parent, false);
        }
        var pi = p.GetSiblingIndex();
        var bi = b.GetSiblingIndex();
        b.SetSiblingIndex(bi < pi ? pi - 1 : pi);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t.parent; at != null; at = at.parent)
        {
            if (at == root)
            {
                return true;
            }
        }
        return false;
    }
}
