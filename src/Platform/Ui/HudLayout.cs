using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>Places the widgets of one canvas, depth first, and lists them back to front.</summary>
internal static class HudLayout
{
    public static void Run(HudCanvas canvas, System.Numerics.Vector2 screen, float scale)
    {
        canvas.DrawList.Clear();
        var whole = new HudBox(0f, 0f, screen.X, screen.Y);
        SceneObject root = canvas.Object;
        Collect(canvas, root, whole, dimmed: false);
        Children(canvas, root, whole, scale, dimmed: DimsChildren(root, false));
    }

    private static void Children(HudCanvas canvas, SceneObject parent, HudBox parentBox, float scale, bool dimmed)
    {
        IReadOnlyList<Transform> children = parent.Transform.Children;
        HudVerticalList? list = parent.Get<HudVerticalList>();
        float cursor = parentBox.Y + (list?.paddingTop ?? 0f) * scale;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].Object;
            if (!child.ActiveInHierarchy || child.Has<HudCanvas>())
            {
                continue;
            }
            HudRect? rect = child.Get<HudRect>();
            HudBox box;
            if (list is { Enabled: true })
            {
                float height = (list.childHeight > 0f ? list.childHeight : rect?.size.Y ?? 30f) * scale;
                float left = parentBox.X + list.paddingLeft * scale;
                float width = list.stretchWidth ? parentBox.Width - (list.paddingLeft + list.paddingRight) * scale : (rect?.size.X ?? 100f) * scale;
                box = new HudBox(left, cursor, MathF.Max(0f, width), height);
                rect?.PlacedBy(box, parentBox, scale);
                cursor += height + list.spacing * scale;
            }
            else
            {
                box = rect?.Place(parentBox, scale) ?? parentBox;
            }
            Collect(canvas, child, box, dimmed);
            Children(canvas, child, box, scale, DimsChildren(child, dimmed));
        }
    }

    private static void Collect(HudCanvas canvas, SceneObject obj, HudBox box, bool dimmed)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is HudWidget widget && widget.IsActiveAndEnabled)
            {
                widget.Placed(canvas, box, dimmed);
                canvas.DrawList.Add(widget);
            }
        }
    }

    /// <summary>Everything inside a button that cannot be pressed looks disabled too.</summary>
    private static bool DimsChildren(SceneObject obj, bool dimmed) =>
        dimmed || obj.Get<HudButton>() is { interactable: false } button && button.IsActiveAndEnabled;
}
