using System.Globalization;

namespace Tiltstrike.Platform.Hosting.Scripting.Steps;

/// <summary>"type TEXT": one character a frame into the input field that has the focus.</summary>
public sealed record TypeStep(string Text) : ScriptStep
{
    public override StepResult Advance(ScriptContext context)
    {
        if (context.Frame == 0)
        {
            if (context.Engine.HudSystem.Focused is null)
            {
                return StepResult.Fail($"no input field has the focus on scene \"{context.SceneName}\" (click one first)");
            }
            context.StepState = Characters(Text);
        }
        var characters = (List<string>)context.StepState!;
        if (context.Frame < characters.Count)
        {
            context.Devices.Type(characters[context.Frame]);
            return StepResult.Running;
        }
        return StepResult.Done;
    }

    /// <summary>What a person types one key at a time: whole characters, accents and pairs kept together.</summary>
    private static List<string> Characters(string text)
    {
        var characters = new List<string>();
        TextElementEnumerator elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            characters.Add(elements.GetTextElement());
        }
        return characters;
    }
}
