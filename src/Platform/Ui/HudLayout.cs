using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// Places the widgets of one canvas, depth first, and lists them back to front. What it placed is kept
/// (<see cref="HudLayoutNode"/>), so a later frame with the same window, scale and hierarchy only checks the
/// rectangles, lists and buttons it read: a moved rectangle re-places just its own subtree, and a frame in
/// which nothing changed costs one pass over the kept nodes.
/// </summary>
internal static class HudLayout
{
    /// <summary>Lays out anew when the window, the scale or the hierarchy changed, or a list or button that shapes the layout did.</summary>
    public static void Update(HudCanvas canvas, Vector2 screen, float scale)
    {
        HudLayoutState state = canvas.LayoutState;
        int version = canvas.Engine.HierarchyVersion;
        if (state.Version != version || state.Screen != screen || state.Scale != scale || !Refresh(canvas, state, scale))
        {
            Run(canvas, state, screen, scale);
            state.Version = version;
            state.Screen = screen;
            state.Scale = scale;
        }
    }

    private static void Run(HudCanvas canvas, HudLayoutState state, Vector2 screen, float scale)
    {
        canvas.DrawList.Clear();
        state.Nodes.Clear();
        var whole = new HudBox(0f, 0f, screen.X, screen.Y);
        SceneObject root = canvas.Object;
        var pass = new Pass(canvas, state, scale, adding: true, 0);
        int index = pass.Begin(root, rect: null, whole, dimmed: false, inList: false);
        pass.Collect(root, whole, dimmed: false);
        pass.Children(root, whole, DimsChildren(root, false));
        pass.End(index);
    }

    /// <summary>Re-places the subtrees of moved rectangles; false when the layout must be made anew.</summary>
    private static bool Refresh(HudCanvas canvas, HudLayoutState state, float scale)
    {
        List<HudLayoutNode> nodes = state.Nodes;
        int i = 0;
        while (i < nodes.Count)
        {
            HudLayoutNode node = nodes[i];
            if (node.List is { } list && HudLayoutNode.ListFields.Of(list) != node.ListSeen
                || DimsChildren(node.Object, false) != node.DimsSeen)
            {
                return false;
            }
            if (node.Rect is { } rect && HudLayoutNode.RectFields.Of(rect) != node.RectSeen)
            {
                if (node.InList)
                {
                    // Its size moves the siblings below it.
                    return false;
                }
                var pass = new Pass(canvas, state, scale, adding: false, i);
                HudBox box = rect.Place(node.ParentBox, scale);
                pass.Begin(node.Object, rect, node.ParentBox, node.Dimmed, inList: false);
                pass.Collect(node.Object, box, node.Dimmed);
                pass.Children(node.Object, box, DimsChildren(node.Object, node.Dimmed));
                i = node.End;
                continue;
            }
            i++;
        }
        return true;
    }

    /// <summary>Everything inside a button that cannot be pressed looks disabled too.</summary>
    private static bool DimsChildren(SceneObject obj, bool dimmed) =>
        dimmed || obj.Get<HudButton>() is { interactable: false } button && button.IsActiveAndEnabled;

    /// <summary>One walk over a canvas or a subtree: adding builds the node and draw lists, otherwise the kept nodes are rewritten in place.</summary>
    private struct Pass(HudCanvas canvas, HudLayoutState state, float scale, bool adding, int cursor)
    {
        private int _cursor = cursor;

        public int Begin(SceneObject obj, HudRect? rect, HudBox parentBox, bool dimmed, bool inList)
        {
            HudVerticalList? list = obj.Get<HudVerticalList>();
            var node = new HudLayoutNode
            {
                Object = obj,
                Rect = rect,
                ParentBox = parentBox,
                Dimmed = dimmed,
                InList = inList,
                RectSeen = rect is null ? default : HudLayoutNode.RectFields.Of(rect),
                List = list,
                ListSeen = list is null ? default : HudLayoutNode.ListFields.Of(list),
                DimsSeen = DimsChildren(obj, false),
            };
            int index = _cursor++;
            if (adding)
            {
                state.Nodes.Add(node);
            }
            else
            {
                node.End = state.Nodes[index].End;
                state.Nodes[index] = node;
            }
            return index;
        }

        public readonly void End(int index)
        {
            if (adding)
            {
                HudLayoutNode node = state.Nodes[index];
                node.End = _cursor;
                state.Nodes[index] = node;
            }
        }

        public void Children(SceneObject parent, HudBox parentBox, bool dimmed)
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
                bool inList = list is { Enabled: true };
                if (inList)
                {
                    float height = (list!.childHeight > 0f ? list.childHeight : rect?.size.Y ?? 30f) * scale;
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
                int index = Begin(child, rect, parentBox, dimmed, inList);
                Collect(child, box, dimmed);
                Children(child, box, DimsChildren(child, dimmed));
                End(index);
            }
        }

        public readonly void Collect(SceneObject obj, HudBox box, bool dimmed)
        {
            IReadOnlyList<Component> components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is HudWidget widget && widget.IsActiveAndEnabled)
                {
                    widget.Placed(canvas, box, dimmed);
                    if (adding)
                    {
                        canvas.DrawList.Add(widget);
                    }
                }
            }
        }
    }
}

/// <summary>A canvas's last layout: the window, scale and hierarchy version it was made for, and its nodes.</summary>
internal sealed class HudLayoutState
{
    public List<HudLayoutNode> Nodes { get; } = [];

    public int Version { get; set; } = -1;

    public Vector2 Screen { get; set; }

    public float Scale { get; set; }
}

/// <summary>One object placed by a layout, with the inputs it was placed from.</summary>
internal struct HudLayoutNode
{
    public SceneObject Object;
    public HudRect? Rect;
    public HudBox ParentBox;
    public bool Dimmed;

    /// <summary>Placed by a vertical list on its parent rather than by its own anchors.</summary>
    public bool InList;

    public RectFields RectSeen;
    public HudVerticalList? List;
    public ListFields ListSeen;
    public bool DimsSeen;

    /// <summary>The index just past this node's subtree.</summary>
    public int End;

    public readonly record struct RectFields(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static RectFields Of(HudRect rect) => new(rect.anchorMin, rect.anchorMax, rect.pivot, rect.position, rect.size);
    }

    public readonly record struct ListFields(float Spacing, float PaddingTop, float PaddingLeft, float PaddingRight, float ChildHeight, bool StretchWidth, bool Enabled)
    {
        public static ListFields Of(HudVerticalList list) =>
            new(list.spacing, list.paddingTop, list.paddingLeft, list.paddingRight, list.childHeight, list.stretchWidth, list.Enabled);
    }
}
