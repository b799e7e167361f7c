using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>Stacks its object's active children from the top down, each as tall as its rectangle's height (HUD units).</summary>
public sealed class HudVerticalList : Component
{
    /// <summary>Gap between children, HUD units.</summary>
    public float spacing = 4f;

    public float paddingTop;

    public float paddingLeft;

    public float paddingRight;

    /// <summary>Height of every child, HUD units; 0 takes each child's own height.</summary>
    public float childHeight;

    /// <summary>Children span the list's width (less the padding); otherwise they keep their own width.</summary>
    public bool stretchWidth = true;
}
