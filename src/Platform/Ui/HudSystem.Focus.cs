using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

public sealed partial class HudSystem
{
    private const float NavigationRepeatDelay = 0.4f;
    private const float NavigationRepeatEvery = 0.12f;

    private static readonly string[] s_directions = [HudNavigation.Up, HudNavigation.Down, HudNavigation.Left, HudNavigation.Right];

    private readonly List<HudWidget> _controls = [];
    private readonly List<HudWidget> _readingOrder = [];
    private readonly List<HudWidget> _cardOrder = [];
    private object? _scope;
    private HudPanel? _panel;
    private string? _repeatDirection;
    private float _navigationHeld;
    private float _navigationNext;
    private long _lastLockedFrame = -10;

    /// <summary>
    /// The control that keys and the pad act on, drawn with an outline; null while a ship flies (the keys
    /// steer then) or when the frontmost screen has nothing to press.
    /// </summary>
    public HudWidget? FocusedControl { get; private set; }

    /// <summary>The controls of the frontmost screen in reading order (rows top to bottom, each left to right), as of the last frame.</summary>
    public IReadOnlyList<HudWidget> FocusOrder => _readingOrder;

    /// <summary>Moves the keys' focus to the frontmost screen's main action, as a choice made on the way there does (a mission picked, then FLY MISSION).</summary>
    public void FocusMainAction()
    {
        if (MainAction() is { } main)
        {
            SetFocus(main);
        }
    }

    private void UpdateFocus()
    {
        InputState input = _engine.Input;
        bool flying = input.PointerCapture.IsFlying(_engine.Clock.TimeScale);
        FindScope();
        if (KeyTaker is { } taker)
        {
            taker(input);
            input.UsePresses();
            return;
        }
        if (_controls.Count == 0 && _panel is null)
        {
            SetFocus(null);
            return;
        }
        if (Focused is not null && (input.BackPressed || input.WasButtonPressed(HudNavigation.Cancel)))
        {
            // Escape first lets go of the field being typed in; only the next one leaves the screen.
            input.UsePresses();
            Focus(null);
            return;
        }
        if (TryBack(input, flying))
        {
            return;
        }
        if (flying)
        {
            SetFocus(null);
            return;
        }
        if (FocusedControl is null || !_controls.Contains(FocusedControl))
        {
            SetFocus(MainAction());
        }
        // The window puts a freed pointer back in the middle: that jump is not the player choosing what lies there.
        if (_hovered is not null && _hovered != FocusedControl && _controls.Contains(_hovered) && MovedByPlayer(input))
        {
            // The pointer and the keys share one focus, so only one control ever looks chosen.
            SetFocus(_hovered);
        }
        Navigate(input);
    }

    private bool TryBack(InputState input, bool flying)
    {
        bool back = input.BackPressed
            || (!flying && input.WasButtonPressed(HudNavigation.Cancel))
            || (_panel is { startGoesBack: true } && input.WasButtonPressed(HudNavigation.Pause));
        if (!back || _panel?.back is not { } target || Control(target) is not HudButton button || !_controls.Contains(button))
        {
            return false;
        }
        input.UsePresses();
        button.Click();
        return true;
    }

    private void Navigate(InputState input)
    {
        if (FocusedControl is not { } focused)
        {
            return;
        }
        bool typing = focused is HudInputField field && field == Focused;
        if (input.WasButtonPressed(HudNavigation.Press) && !typing)
        {
            input.UsePresses();
            Press(focused);
            return;
        }
        if (input.WasButtonPressed(HudNavigation.Next))
        {
            input.UsePresses();
            bool backwards = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
            int at = _readingOrder.IndexOf(focused);
            int count = _readingOrder.Count;
            HudWidget tabbed = _readingOrder[((at + (backwards ? -1 : 1)) % count + count) % count];
            SetFocus(tabbed);
            // Tabbing through a form carries the typing on to the next field, and out of the form.
            if (Focused is not null)
            {
                Focus(tabbed as HudInputField);
            }
            return;
        }
        string? direction = RepeatedDirection(input);
        if (direction is null || (typing && direction is HudNavigation.Left or HudNavigation.Right))
        {
            return;
        }
        input.UsePresses();
        if (focused is HudSlider slider && direction is HudNavigation.Left or HudNavigation.Right)
        {
            float step = slider.wholeSteps ? 1f : (slider.max - slider.min) / 20f;
            slider.SetValue(slider.value + (direction == HudNavigation.Right ? step : -step));
            return;
        }
        // A control straight ahead (in the same column or row) comes first, so a narrow slider in line with the
        // next row's wider button does not skip it; then the nearest in the cone; then the nearest that way at all
        // (a row offset to both sides below a control).
        if ((StraightAhead(focused, direction) ?? Nearest(focused, direction, 2f) ?? Nearest(focused, direction, float.PositiveInfinity)) is { } next)
        {
            SetFocus(next);
            // The outline has left the field: so has the typing, or keys would fill a field that no longer looks chosen.
            if (Focused is not null && next != Focused)
            {
                Focus(null);
            }
        }
    }

    /// <summary>The direction pressed this frame, or held long enough to repeat.</summary>
    private string? RepeatedDirection(InputState input)
    {
        foreach (string direction in s_directions)
        {
            if (input.WasButtonPressed(direction))
            {
                _repeatDirection = direction;
                _navigationHeld = 0f;
                _navigationNext = NavigationRepeatDelay;
                return direction;
            }
        }
        if (_repeatDirection is null || !input.IsButtonHeld(_repeatDirection))
        {
            _repeatDirection = null;
            return null;
        }
        _navigationHeld += _engine.Clock.UnscaledDeltaTime;
        if (_navigationHeld < _navigationNext)
        {
            return null;
        }
        _navigationNext += NavigationRepeatEvery;
        return _repeatDirection;
    }

    private void Press(HudWidget control)
    {
        switch (control)
        {
            case HudButton button:
                button.Click();
                break;
            case HudInputField field:
                Focus(field);
                break;
        }
    }

    /// <summary>
    /// The control whose centre lies nearest in a direction, favouring those straight ahead, among those no
    /// farther to the side than <paramref name="widestSlope"/> times their distance that way.
    /// </summary>
    private HudWidget? Nearest(HudWidget from, string direction, float widestSlope)
    {
        Vector2 heading = Heading(direction);
        Vector2 origin = Centre(from);
        HudWidget? best = null;
        float bestScore = float.MaxValue;
        foreach (HudWidget candidate in _controls)
        {
            Vector2 offset = Centre(candidate) - origin;
            float along = Vector2.Dot(offset, heading);
            float across = MathF.Abs(offset.X * heading.Y - offset.Y * heading.X);
            if (candidate == from || along < 1f || across > along * widestSlope)
            {
                continue;
            }
            float score = along + 3f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>The nearest control in a direction whose extent across it overlaps that of <paramref name="from"/>.</summary>
    private HudWidget? StraightAhead(HudWidget from, string direction)
    {
        Vector2 heading = Heading(direction);
        bool vertical = heading.X == 0f;
        Vector2 origin = Centre(from);
        HudWidget? best = null;
        (float Along, float Across) bestOffset = (float.MaxValue, float.MaxValue);
        foreach (HudWidget candidate in _controls)
        {
            Vector2 offset = Centre(candidate) - origin;
            (float Along, float Across) candidateOffset = (Vector2.Dot(offset, heading), MathF.Abs(vertical ? offset.X : offset.Y));
            if (candidate == from || candidateOffset.Along < 1f || !Overlap(from.ScreenRect, candidate.ScreenRect, vertical)
                || candidateOffset.CompareTo(bestOffset) >= 0)
            {
                continue;
            }
            bestOffset = candidateOffset;
            best = candidate;
        }
        return best;
    }

    private static bool Overlap(HudBox a, HudBox b, bool horizontally) => horizontally
        ? a.X < b.Right && b.X < a.Right
        : a.Y < b.Bottom && b.Y < a.Bottom;

    private static Vector2 Heading(string direction) => direction switch
    {
        HudNavigation.Up => -Vector2.UnitY,
        HudNavigation.Down => Vector2.UnitY,
        HudNavigation.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    private static Vector2 Centre(HudWidget widget) => new(widget.ScreenRect.X + widget.ScreenRect.Width * 0.5f, widget.ScreenRect.Y + widget.ScreenRect.Height * 0.5f);

    private HudWidget? MainAction()
    {
        if (_panel?.mainAction is { } main && Control(main) is { } control && _controls.Contains(control))
        {
            return control;
        }
        return _readingOrder.Count > 0 ? _readingOrder[0] : null;
    }

    /// <summary>The frontmost canvas with something to press, its controls, and the innermost shown panel on it.</summary>
    private void FindScope()
    {
        _controls.Clear();
        _panel = null;
        HudCanvas? scope = null;
        for (int c = _sorted.Count - 1; c >= 0 && scope is null; c--)
        {
            HudCanvas canvas = _sorted[c];
            // Indexed, not foreach: an enumerator over the read-only list would be allocated every frame.
            IReadOnlyList<HudWidget> widgets = canvas.Widgets;
            for (int i = 0; i < widgets.Count; i++)
            {
                if (IsFocusable(widgets[i]))
                {
                    _controls.Add(widgets[i]);
                }
            }
            HudPanel? panel = InnermostPanel(canvas.Object);
            if (_controls.Count > 0 || panel is not null)
            {
                scope = canvas;
                _panel = panel;
            }
        }
        object? key = (object?)_panel ?? scope;
        if (key != _scope)
        {
            _scope = key;
            SetFocus(null);
        }
        SortReadingOrder();
        KeepCardsTogether(scope?.Object);
    }

    private static HudPanel? InnermostPanel(SceneObject root)
    {
        HudPanel? found = root.Get<HudPanel>() is { IsActiveAndEnabled: true } own ? own : null;
        IReadOnlyList<Transform> children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].Object;
            if (child.ActiveInHierarchy && !child.Has<HudCanvas>() && InnermostPanel(child) is { } inner)
            {
                found = inner;
            }
        }
        return found;
    }

    private void SortReadingOrder()
    {
        _readingOrder.Clear();
        _readingOrder.AddRange(_controls);
        _readingOrder.Sort(static (a, b) => a.ScreenRect.Y.CompareTo(b.ScreenRect.Y));
        // Controls that overlap vertically share a row, read left to right.
        int rowStart = 0;
        for (int i = 1; i <= _readingOrder.Count; i++)
        {
            if (i == _readingOrder.Count || !SameRow(_readingOrder[rowStart], _readingOrder[i]))
            {
                _readingOrder.Sort(rowStart, i - rowStart, s_leftToRight);
                rowStart = i;
            }
        }
    }

    /// <summary>
    /// Controls on one card of the screen (an object under the canvas holding them, such as a sign-in form)
    /// are read one after another, where the card's first control comes: Tab goes from a form's last field to
    /// its button, not off to whatever lies level with the field.
    /// </summary>
    private void KeepCardsTogether(SceneObject? root)
    {
        if (root is null)
        {
            return;
        }
        _cardOrder.Clear();
        for (int i = 0; i < _readingOrder.Count; i++)
        {
            HudWidget control = _readingOrder[i];
            if (_cardOrder.Contains(control))
            {
                continue;
            }
            SceneObject? card = CardOf(control, root);
            if (card is null)
            {
                _cardOrder.Add(control);
                continue;
            }
            for (int j = i; j < _readingOrder.Count; j++)
            {
                if (CardOf(_readingOrder[j], root) == card)
                {
                    _cardOrder.Add(_readingOrder[j]);
                }
            }
        }
        _readingOrder.Clear();
        _readingOrder.AddRange(_cardOrder);
    }

    /// <summary>The object straight under <paramref name="root"/> that holds <paramref name="control"/>, or null when the control itself sits there.</summary>
    private static SceneObject? CardOf(HudWidget control, SceneObject root)
    {
        Transform? at = control.Object.Transform;
        while (at.Parent is { } parent && parent.Object != root)
        {
            at = parent;
        }
        return at.Object == control.Object || at.Parent is null ? null : at.Object;
    }

    private static readonly Comparer<HudWidget> s_leftToRight = Comparer<HudWidget>.Create(static (a, b) => a.ScreenRect.X.CompareTo(b.ScreenRect.X));

    private static bool SameRow(HudWidget first, HudWidget other) => Centre(other).Y < first.ScreenRect.Bottom;

    /// <summary>Buttons, sliders and fields that can be used; the on-screen flight controls (held, not clicked) are left out.</summary>
    private static bool IsFocusable(HudWidget widget) => widget.IsActiveAndEnabled && IsUsable(widget) && widget is not HudButton { inputButton: not null };

    private static HudWidget? Control(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is HudButton or HudSlider or HudInputField)
            {
                return (HudWidget)components[i];
            }
        }
        return null;
    }

    private void SetFocus(HudWidget? control)
    {
        if (FocusedControl is HudButton before)
        {
            before.IsFocused = false;
        }
        FocusedControl = control;
        if (control is HudButton now)
        {
            now.IsFocused = true;
        }
    }
}
