/*
 * Turns one frame's key and pad presses into focus changes or widget actions, and tells the caller
 * whether the UI consumed them. Process tries a focused input field first, then Tab, then
 * directions, then submit, and the first that applies ends the frame's routing. Cycle and
 * MoveTowards each rebuild the shared candidate list through Collect before picking from it, so
 * widgets hidden or disabled since the last press are not chosen.
 */
using System.Numerics;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: Tab (Shift+Tab back) walks the widgets of the topmost canvas that has
/// any in drawing order, the arrow keys and the pad's cross move to the nearest widget that way once
/// something is focused, Enter, Space or the pad's bottom button activate it. A focused input field
/// takes the keys itself.
/// </summary>
internal sealed class FocusNavigator(UiSystem ui)
{
    /// <summary>
    /// Index is the widget's PassIndex: it sorts the list and looks up the widget's rectangle in
    /// ui.Elements, so an entry is only good until the elements are rebuilt.
    /// </summary>
    private readonly List<(Selectable Widget, int Index)> candidates = [];

    /// <summary>Routes this frame's keys; true when the UI used them (game bindings should then ignore them).</summary>
    public bool Process(InputState input)
    {
        var focused = ui.Focused;
        if (focused is InputField field)
        {
            // Tab is tested before the field sees the strokes, so on that frame HandleKeyboard
            // does not run and other typed keys are not applied.
            if (input.WasPressed(Key.Tab)) Cycle(input.IsShiftDown ? -1 : 1);
            else if (!field.HandleKeyboard(input)) ui.Focus(null, keyboard: false);
            return true;
        }

        if (input.WasPressed(Key.Tab))
        {
            Cycle(input.IsShiftDown ? -1 : 1);
            return ui.Focused is not null;
        }

        var direction = Direction(input, out bool fromPad);
        if (direction != Vector2.Zero)
        {
            if (focused is null)
            {
                // With nothing focused, arrow keys stay with the game; only the pad's cross picks
                // a first widget.
                if (!fromPad) return false;
                Cycle(1);
            }
            else if (!focused.OnMoveKey(direction))
            {
                // Reached only when the widget declined the key through OnMoveKey, so a widget can
                // keep a direction for itself.
                MoveTowards(focused, direction);
            }
            return ui.Focused is not null;
        }

        bool submit = input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter) || input.WasPressed(Key.Space)
            || input.WasButtonPressed(GamepadButton.South);
        // Without a visible focus the press is left to the game, even if a widget holds focus.
        if (!submit || focused is null || !ui.FocusVisible) return false;
        focused.OnSubmit();
        return true;
    }

    private static Vector2 Direction(InputState input, out bool fromPad)
    {
        fromPad = false;
        if (input.WasPressedOrRepeated(Key.Up)) return Vector2.UnitY;
        if (input.WasPressedOrRepeated(Key.Down)) return -Vector2.UnitY;
        if (input.WasPressedOrRepeated(Key.Left)) return -Vector2.UnitX;
        if (input.WasPressedOrRepeated(Key.Right)) return Vector2.UnitX;
        fromPad = true;
        if (input.WasButtonPressed(GamepadButton.DPadUp)) return Vector2.UnitY;
        if (input.WasButtonPressed(GamepadButton.DPadDown)) return -Vector2.UnitY;
        if (input.WasButtonPressed(GamepadButton.DPadLeft)) return -Vector2.UnitX;
        if (input.WasButtonPressed(GamepadButton.DPadRight)) return Vector2.UnitX;
        fromPad = false;
        return Vector2.Zero;
    }

    private void Cycle(int step)
    {
        Collect();
        if (candidates.Count == 0) return;
        int at = -1;
        for (int i = 0; i < candidates.Count; i++) if (candidates[i].Widget == ui.Focused) at = i;
        // Adding Count keeps the remainder from going negative: of 4 widgets, stepping back from 0
        // gives (0 - 1 + 4) % 4 = 3. A focus outside the list enters at the first or last.
        int next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : (at + step + candidates.Count) % candidates.Count;
        ui.Focus(candidates[next].Widget);
    }

    private void MoveTowards(Selectable from, Vector2 direction)
    {
        Collect();
        if (!ui.TryGetElement(from, out var origin)) { Cycle(1); return; }
        var start = origin.WorldRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (widget, index) in candidates)
        {
            if (widget == from) continue;
            var v = ui.Elements[index].WorldRect.Center - start;
            float along = Vector2.Dot(v, direction);
            if (along <= 1) continue;
            float across = (v - along * direction).Length();
            // Sideways distance counts double: moving right, an offset of (100, 30) scores 160 and
            // loses to (150, 0) at 150. On a tie the earlier drawn widget stays.
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = widget; }
        }
        if (best is not null) ui.Focus(best);
    }

    /// <summary>The usable widgets of the topmost canvas that has any, in drawing order.</summary>
    private void Collect()
    {
        candidates.Clear();
        Canvas? top = null;
        foreach (var s in ui.Selectables)
        {
            if (!s.IsInteractable || !ui.TryGetElement(s, out var e) || !e.Interactable || !e.Canvas.KeyboardNavigation) continue;
            if (top is null || Above(e.Canvas, top)) top = e.Canvas;
        }
        if (top is null) return;
        foreach (var s in ui.Selectables)
        {
            if (!s.IsInteractable || !ui.TryGetElement(s, out var e) || !e.Interactable || e.Canvas != top) continue;
            candidates.Add((s, s.RectTransform.PassIndex));
        }
        candidates.Sort(static (a, b) => a.Index.CompareTo(b.Index));
    }

    /// <summary>
    /// Equal sort orders are settled by the higher Sequence.
    /// </summary>
    private static bool Above(Canvas a, Canvas b) => a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence > b.Sequence);
}
