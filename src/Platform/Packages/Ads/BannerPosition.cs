using System.Numerics;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Packages.Ads;

/// <summary>Where a banner sits, in the service's order 0 to 6.</summary>
public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
    Center,
}

/// <summary>The banner's strip on the screen: a fixed 320 x 50 at 720 lines, scaled with the window's height, flush with its edge.</summary>
public static class BannerLayout
{
    public static readonly Vector2 ReferenceSize = new(320f, 50f);

    private const float ReferenceHeight = 720f;

    public static HudBox RectFor(BannerPosition position, Vector2 screen)
    {
        float scale = screen.Y > 0f ? screen.Y / ReferenceHeight : 1f;
        float width = ReferenceSize.X * scale;
        float height = ReferenceSize.Y * scale;
        float left = 0f;
        float centre = (screen.X - width) * 0.5f;
        float right = screen.X - width;
        float top = 0f;
        float bottom = screen.Y - height;
        return position switch
        {
            BannerPosition.TopLeft => new HudBox(left, top, width, height),
            BannerPosition.TopCenter => new HudBox(centre, top, width, height),
            BannerPosition.TopRight => new HudBox(right, top, width, height),
            BannerPosition.BottomLeft => new HudBox(left, bottom, width, height),
            BannerPosition.BottomCenter => new HudBox(centre, bottom, width, height),
            BannerPosition.BottomRight => new HudBox(right, bottom, width, height),
            _ => new HudBox(centre, (screen.Y - height) * 0.5f, width, height),
        };
    }
}
