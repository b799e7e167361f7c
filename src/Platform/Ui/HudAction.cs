using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// What a widget does when used, bound in scene data: call the operation named <see cref="operation"/> on
/// every component of <see cref="target"/> that has one, with <see cref="argument"/> as its argument.
/// </summary>
public sealed class HudAction
{
    /// <summary>The operation every object answers: shows it with "true" (or no argument) and hides it with "false".</summary>
    public const string ShowOperation = "SetActive";

    public SceneObject? target;

    public string operation = "";

    /// <summary>Text given to the operation, parsed to its parameter type; null passes the widget's own value where it has one.</summary>
    public string? argument;

    /// <summary>Calls the bound operation; a binding that reaches nothing is an error line naming the widget.</summary>
    public void Invoke(Component source, string? value)
    {
        Engine engine = source.Engine;
        if (target is null || target.IsRemoved || operation.Length == 0)
        {
            engine.Log.Error($"{source.GetType().Name} on \"{source.Object.Path}\": its action has no target or operation");
            return;
        }
        string? given = argument ?? value;
        bool reached = false;
        foreach (Component component in target.Components.ToArray())
        {
            reached |= engine.CallOperation(component, operation, given);
        }
        if (!reached && operation == ShowOperation)
        {
            // Panels are shown and hidden by buttons more than anything else, so the object itself answers this one.
            target.Active = !bool.TryParse(given, out bool show) || show;
            reached = true;
        }
        if (!reached)
        {
            engine.Log.Error($"{source.GetType().Name} on \"{source.Object.Path}\": \"{target.Path}\" has no operation {operation}");
        }
    }
}
