using System.Globalization;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Ui;

/// <summary>A bar with a handle between <see cref="min"/> and <see cref="max"/>; dragging it sets <see cref="value"/>.</summary>
public sealed class HudSlider : HudWidget
{
    public float min;

    public float max = 1f;

    public float value;

    public bool wholeSteps;

    public bool interactable = true;

    public Rgba fillColor = new(0.3f, 0.85f, 1f);

    public Rgba handleColor = Rgba.White;

    /// <summary>Called with the new value (as text) whenever the player changes it.</summary>
    public List<HudAction> changed = [];

    public HudSlider() => color = new Rgba(0.05f, 0.08f, 0.14f, 0.85f);

    public override bool StopsPointer => true;

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float Fraction => max == min ? 0f : Spatial.Clamp01((Clamped(value) - min) / (max - min));

    /// <summary>Sets the value (kept within the ends, whole if asked), telling <see cref="changed"/> when it changes.</summary>
    public void SetValue(float next)
    {
        float clamped = Clamped(next);
        if (clamped == value)
        {
            return;
        }
        value = clamped;
        string text = value.ToString(CultureInfo.InvariantCulture);
        foreach (HudAction action in changed.ToArray())
        {
            action.Invoke(this, text);
        }
    }

    /// <summary>Sets the value from a pointer at horizontal pixel <paramref name="x"/>.</summary>
    internal void DragTo(float x)
    {
        HudBox box = ScreenRect;
        float t = box.Width > 0f ? Spatial.Clamp01((x - box.X) / box.Width) : 0f;
        SetValue(min + (max - min) * t);
    }

    private float Clamped(float v)
    {
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        v = Math.Clamp(float.IsFinite(v) ? v : low, low, high);
        return wholeSteps ? MathF.Round(v) : v;
    }
}
