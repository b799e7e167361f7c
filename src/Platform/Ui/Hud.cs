namespace Tiltstrike.Platform.Ui;

/// <summary>HUD lookups by object name, for game code and for tests that press buttons without a pointer.</summary>
public static class Hud
{
    /// <summary>Clicks the button on the active object named <paramref name="objectName"/>; false when there is none or it cannot be pressed.</summary>
    public static bool Click(Engine engine, string objectName) => Find<HudButton>(engine, objectName)?.Click() ?? false;

    /// <summary>The widget of type <typeparamref name="T"/> on the active object of that name, or null.</summary>
    public static T? Find<T>(Engine engine, string objectName) where T : HudWidget =>
        engine.Scenes.Find(objectName)?.Get<T>();
}
