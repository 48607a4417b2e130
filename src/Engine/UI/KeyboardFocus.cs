using Zorvic.Engine.Input;

namespace Zorvic.Engine.UI;

/// <summary>
/// Keyboard control of the buttons on screen, so every panel works without a mouse.
///
/// The buttons that take the keyboard are the active, interactable <see cref="UiButton"/>s and
/// <see cref="UiToggle"/>s with <see cref="UiSelectable.KeyboardFocusable"/> set that a click at
/// their centre would reach (nothing that takes the pointer lies over them), all on the topmost
/// canvas that has any. So a dialog or a dimmed panel over a screen takes the keyboard from the
/// buttons under it, exactly as it takes the pointer. They are ordered as they read: rows from top
/// to bottom, left to right within a row.
///
/// Each frame, after the pointer: when that set changes, the focus stays on its button if it is
/// still there; a button that gave way on the same canvas (a switch swapped for its partner) hands
/// it to the nearest one; otherwise (a new panel or dialog) it goes to the set's default
/// (<see cref="UiSelectable.IsDefault"/>, else the first). Tab and the arrow keys Right/Down move it forward, Shift+Tab and Left/Up back (both
/// wrap); Enter or Space clicks it. Nothing happens while an input field takes typed text.
/// </summary>
internal sealed class KeyboardFocus
{
    private readonly UiSystem ui;
    private readonly List<UiSelectable> candidates = new();
    private readonly List<UiSelectable> previous = new();
    // What the last collection saw: every drawn graphic with its transform's version, the layout
    // version and the window size. While all of them stay, so do the buttons that take the keyboard.
    private readonly List<(UiGraphic Graphic, int Version)> seen = new();
    private int seenLayout = -1;
    private ScreenSize seenScreen;
    private Canvas? lastCanvas;
    private System.Numerics.Vector2 lastCenter;

    public KeyboardFocus(UiSystem ui) => this.ui = ui;

    public UiSelectable? Focused { get; private set; }

    /// <summary>The canvas the focused button draws on.</summary>
    public Canvas? FocusedCanvas { get; private set; }

    /// <summary>Moves the focus for this frame's keys; returns the button that Enter or Space clicked, if any.</summary>
    public UiSelectable? Update(InputState input)
    {
        var lostCanvas = FocusedCanvas;
        if (UiChanged())
        {
            Collect();
            if (!SameAsPrevious()) Refocus(lostCanvas);
        }
        Remember();
        if (Focused is null || ui.FocusedField is not null) return null;

        var forward = input.IsKeyPressed(Key.Right) || input.IsKeyPressed(Key.Down) || (input.IsKeyPressed(Key.Tab) && !input.IsKeyHeld(Key.Shift));
        var back = input.IsKeyPressed(Key.Left) || input.IsKeyPressed(Key.Up) || (input.IsKeyPressed(Key.Tab) && input.IsKeyHeld(Key.Shift));
        if (forward != back && candidates.Count > 1)
        {
            var i = candidates.IndexOf(Focused);
            var n = candidates.Count;
            Focused = candidates[(i + (forward ? 1 : n - 1)) % n];
            Remember();
        }
        return input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) ? Focused : null;
    }

    /// <summary>Moves the focus to a button that takes the keyboard this frame; false when it does not.</summary>
    public bool Focus(UiSelectable selectable)
    {
        if (!candidates.Contains(selectable)) return false;
        Focused = selectable;
        Remember();
        return true;
    }

    /// <summary>A press on a button that takes the keyboard moves the focus there, as on the desktop.</summary>
    public void PointerPressed(SceneObject target)
    {
        var s = target.GetComponent<UiSelectable>();
        if (s is not null && candidates.Contains(s)) Focused = s;
    }

    private void Collect()
    {
        candidates.Clear();
        FocusedCanvas = null;
        for (var ci = ui.CanvasCount - 1; ci >= 0; ci--)
        {
            var canvas = ui.CanvasAt(ci);
            for (var i = 0; i < canvas.GraphicCount; i++)
            {
                var obj = canvas.GraphicAt(i).SceneObject;
                var s = obj.GetComponent<UiSelectable>();
                if (s is not (UiButton or UiToggle) || !Takes(s) || candidates.Contains(s)) continue;
                if (obj.GetComponent<UiRect>() is not { } rect || !ui.Reaches(rect.GetScreenRect().Center, obj)) continue;
                candidates.Add(s);
            }
            if (candidates.Count == 0) continue;
            SortReadingOrder();
            FocusedCanvas = canvas;
            return;
        }
    }

    /// <summary>True when the drawn graphics, a transform among them, the layout or the window changed
    /// since the last call; it then remembers them as they are now.</summary>
    private bool UiChanged()
    {
        var same = seenLayout == ui.LayoutVersion && seenScreen == ui.Screen;
        var n = 0;
        for (var ci = 0; ci < ui.CanvasCount; ci++)
        {
            var canvas = ui.CanvasAt(ci);
            for (var i = 0; i < canvas.GraphicCount; i++, n++)
            {
                var g = canvas.GraphicAt(i);
                var entry = (g, g.Transform.Version);
                if (same && n < seen.Count && ReferenceEquals(seen[n].Graphic, g) && seen[n].Version == entry.Version) continue;
                same = false;
                if (n < seen.Count) seen[n] = entry;
                else seen.Add(entry);
            }
        }
        if (n != seen.Count)
        {
            same = false;
            seen.RemoveRange(n, seen.Count - n);
        }
        seenLayout = ui.LayoutVersion;
        seenScreen = ui.Screen;
        return !same;
    }

    private static bool Takes(UiSelectable s) => s.KeyboardFocusable && s.Interactable && s.IsActiveAndEnabled && s.SceneObject.Exists;

    private bool SameAsPrevious()
    {
        var same = previous.Count == candidates.Count;
        for (var i = 0; same && i < candidates.Count; i++) same = ReferenceEquals(previous[i], candidates[i]);
        if (same) return true;
        previous.Clear();
        previous.AddRange(candidates);
        return false;
    }

    private void Remember()
    {
        if (Focused?.SceneObject.GetComponent<UiRect>() is not { } rect) return;
        lastCanvas = FocusedCanvas;
        lastCenter = rect.GetCanvasRect().Center;
    }

    private void Refocus(Canvas? lostCanvas)
    {
        if (Focused is not null && candidates.Contains(Focused)) return;
        var hadFocus = Focused is not null;
        Focused = null;
        if (hadFocus && lostCanvas is not null && lostCanvas == FocusedCanvas && lastCanvas == lostCanvas)
        {
            var best = float.MaxValue;
            for (var i = 0; i < candidates.Count; i++)
            {
                var d = System.Numerics.Vector2.DistanceSquared(candidates[i].SceneObject.GetComponent<UiRect>()!.GetCanvasRect().Center, lastCenter);
                if (d < best)
                {
                    best = d;
                    Focused = candidates[i];
                }
            }
            return;
        }
        for (var i = 0; i < candidates.Count && Focused is null; i++)
            if (candidates[i].IsDefault) Focused = candidates[i];
        if (Focused is null && candidates.Count > 0) Focused = candidates[0];
    }

    // Insertion sort: stable, allocation-free, and a screen holds a handful of buttons.
    private void SortReadingOrder()
    {
        for (var i = 1; i < candidates.Count; i++)
        {
            var c = candidates[i];
            var j = i - 1;
            while (j >= 0 && ReadsBefore(c, candidates[j]))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
    }

    /// <summary>Canvas y is up: a higher centre reads first, unless the two overlap in height (one row).</summary>
    private static bool ReadsBefore(UiSelectable a, UiSelectable b)
    {
        var ra = a.SceneObject.GetComponent<UiRect>()!.GetCanvasRect();
        var rb = b.SceneObject.GetComponent<UiRect>()!.GetCanvasRect();
        var dy = ra.Center.Y - rb.Center.Y;
        var row = MathF.Min(ra.Height, rb.Height) * 0.5f;
        if (MathF.Abs(dy) > row) return dy > 0;
        return ra.Center.X < rb.Center.X;
    }
}
