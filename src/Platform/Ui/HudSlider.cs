using System.Globalization;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Ui;

/// <summary>A bar with a handle between <see cref="minValue"/> and <see cref="maxValue"/>; dragging it sets <see cref="value"/>.</summary>
public sealed class HudSlider : HudWidget
{
    public float minValue;

    public float maxValue = 1f;

    public float value;

    public bool wholeNumbers;

    public bool interactable = true;

    public Rgba fillColor = new(0.3f, 0.85f, 1f);

    public Rgba handleColor = Rgba.White;

    /// <summary>Called with the new value (as text) whenever the player changes it.</summary>
    public List<HudAction> onChanged = [];

    public HudSlider() => color = new Rgba(0.05f, 0.08f, 0.14f, 0.85f);

    public override bool StopsPointer => true;

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float Fraction => maxValue == minValue ? 0f : Spatial.Clamp01((Clamped(value) - minValue) / (maxValue - minValue));

    /// <summary>Sets the value (kept within the ends, whole if asked), telling <see cref="onChanged"/> when it changes.</summary>
    public void SetValue(float next)
    {
        float clamped = Clamped(next);
        if (clamped == value)
        {
            return;
        }
        value = clamped;
        string text = value.ToString(CultureInfo.InvariantCulture);
        foreach (HudAction action in onChanged.ToArray())
        {
            action.Invoke(this, text);
        }
    }

    /// <summary>Sets the value from a pointer at horizontal pixel <paramref name="x"/>.</summary>
    internal void DragTo(float x)
    {
        HudBox box = ScreenRect;
        float t = box.Width > 0f ? Spatial.Clamp01((x - box.X) / box.Width) : 0f;
        SetValue(minValue + (maxValue - minValue) * t);
    }

    private float Clamped(float v)
    {
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsFinite(v) ? v : low, low, high);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}
