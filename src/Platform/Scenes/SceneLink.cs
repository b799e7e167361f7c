namespace Tiltstrike.Platform.Scenes;

/// <summary>Button targets for plain navigation: open a scene by name, or quit the application.</summary>
public sealed class SceneLink : Component
{
    /// <summary>Opens the scene of that name, with time running.</summary>
    public void Load(string scene)
    {
        Engine.Clock.TimeScale = 1f;
        Engine.Scenes.Load(scene);
    }

    public void Quit() => Engine.Quit();
}
