namespace Tiltstrike.Platform.Ui;

/// <summary>The named input buttons that move the focus through menus; the input map says which keys and pad controls they are.</summary>
public static class HudNavigation
{
    public const string Up = "Menu Up";
    public const string Down = "Menu Down";
    public const string Left = "Menu Left";
    public const string Right = "Menu Right";

    /// <summary>The next control in reading order (Tab); with Shift held, the one before.</summary>
    public const string Next = "Menu Next";

    /// <summary>Presses the focused control (Enter, Space, the pad's A).</summary>
    public const string Press = "Menu Press";

    /// <summary>Goes back in menus (the pad's B); the back key (Escape, the pad's Back) does so everywhere.</summary>
    public const string Cancel = "Menu Cancel";

    /// <summary>The pad's Start: pauses and resumes, where a panel asks for it.</summary>
    public const string Pause = "Menu Pause";
}
