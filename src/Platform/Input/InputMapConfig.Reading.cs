/*
 * Turns input map JSON text into an InputMapConfig, checking names, kinds and number ranges as it
 * goes. Load reads the text and hands it to Parse, which builds the document and gives its root to
 * a Reader that knows the file name for messages. Reader.Map walks the top-level keys and passes
 * nested values to Axis, Tilt and Sources, carrying a dotted path such as "tilt.expo" down to the
 * helpers. The first problem throws, and the map is returned only after the whole walk, so callers
 * never receive a half-filled one. Keys left out keep the defaults set by the config classes.
 */
using System.Globalization;
using System.Text.Json;

namespace Tiltstrike.Platform.Input;

/// <summary>A broken input map file, with the file and the key that is wrong.</summary>
public sealed class InputMapException(string message) : Exception(message);

public sealed partial class InputMapConfig
{
    /// <summary>
    /// Without these two settings the parser refuses comments and trailing commas, which its
    /// defaults treat as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads an input map; any problem is an <see cref="InputMapException"/> naming the file and key.</summary>
    public static InputMapConfig Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException error)
        {
            // LineNumber counts from 0, so 1 is added to match what a text editor shows.
            throw new InputMapException($"{file}: invalid JSON at line {error.LineNumber + 1}");
        }
        // Elements can be read only until the document is disposed, so the map must be complete
        // here and hold no JsonElement; the reader copies out strings, numbers and enum values.
        using (document)
        {
            var reader = new Reader(file);
            return reader.Map(document.RootElement);
        }
    }

    /// <summary>
    /// Failures to read the file leave here as they are, not as InputMapException; LoadOrBuiltIn
    /// catches IOException and UnauthorizedAccessException separately and puts the path in front of
    /// their messages.
    /// </summary>
    public static InputMapConfig Load(string path) => Parse(File.ReadAllText(path), path);

    private sealed class Reader(string file)
    {
        public InputMapConfig Map(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "");
            var map = new InputMapConfig();
            // A key that occurs twice is met twice. Buttons, keys and axes are assigned by name,
            // so the later entry replaces the earlier one, while joystickButtons and back append
            // to what is already there.
            foreach (JsonProperty entry in root.EnumerateObject())
            {
                switch (entry.Name)
                {
                    case "format":
                        if (entry.Value.ValueKind != JsonValueKind.Number || entry.Value.GetDouble() != 1)
                        {
                            throw Fail("format", "only format 1 is understood");
                        }
                        break;
                    case "buttons":
                        Expect(entry.Value, JsonValueKind.Object, "buttons");
                        foreach (JsonProperty button in entry.Value.EnumerateObject())
                        {
                            map.Buttons[button.Name] = Sources(button.Value, "buttons." + button.Name);
                        }
                        break;
                    case "keys":
                        Expect(entry.Value, JsonValueKind.Object, "keys");
                        foreach (JsonProperty key in entry.Value.EnumerateObject())
                        {
                            // TryParse is case-sensitive here but also accepts numeric text, even
                            // a number that no member has, so IsDefined is needed to refuse it.
                            // None is a defined member and has to be excluded by itself.
                            if (!Enum.TryParse(key.Name, false, out Key named) || !Enum.IsDefined(named) || named == Key.None)
                            {
                                throw Fail("keys." + key.Name, "no such key");
                            }
                            map.Keys[named] = Sources(key.Value, "keys." + key.Name);
                        }
                        break;
                    case "joystickButtons":
                        Expect(entry.Value, JsonValueKind.Array, "joystickButtons");
                        foreach (JsonElement item in entry.Value.EnumerateArray())
                        {
                            // The position in the array becomes the joystick button number: with
                            // ["A", "B"], button 1 reads pad button B. Entries are bare names,
                            // without the "pad:" that Sources expects.
                            map.JoystickButtons.Add(item.ValueKind == JsonValueKind.String && Enum.TryParse(item.GetString(), false, out PadButton pad) && Enum.IsDefined(pad)
                                ? pad
                                : throw Fail("joystickButtons", $"expected pad button names ({string.Join(", ", Enum.GetNames<PadButton>())})"));
                        }
                        break;
                    case "axes":
                        Expect(entry.Value, JsonValueKind.Object, "axes");
                        foreach (JsonProperty axis in entry.Value.EnumerateObject())
                        {
                            map.Axes[axis.Name] = Axis(axis.Value, "axes." + axis.Name);
                        }
                        break;
                    case "back":
                        map.Back.AddRange(Sources(entry.Value, "back"));
                        break;
                    case "pointerAxisScale":
                        map.PointerAxisScale = Number(entry.Value, "pointerAxisScale");
                        break;
                    case "tilt":
                        Tilt(entry.Value, map.Tilt);
                        break;
                    default:
                        // Unknown keys stop the load, so a misspelt setting is reported instead of
                        // silently keeping its default. A new case also needs its name in this
                        // message.
                        throw Fail(entry.Name, "unknown key (expected format, buttons, keys, joystickButtons, axes, back, pointerAxisScale, tilt)");
                }
            }
            return map;
        }

        private AxisBinding Axis(JsonElement json, string at)
        {
            Expect(json, JsonValueKind.Object, at);
            var axis = new AxisBinding();
            foreach (JsonProperty entry in json.EnumerateObject())
            {
                string here = at + "." + entry.Name;
                switch (entry.Name)
                {
                    case "negative":
                        axis.Negative.AddRange(Sources(entry.Value, here));
                        break;
                    case "positive":
                        axis.Positive.AddRange(Sources(entry.Value, here));
                        break;
                    case "analog":
                        axis.Analog.AddRange(Sources(entry.Value, here));
                        break;
                    case "deadZone":
                        axis.DeadZone = Fraction(entry.Value, here);
                        break;
                    default:
                        throw Fail(here, "unknown key (expected negative, positive, analog, deadZone)");
                }
            }
            return axis;
        }

        /// <summary>
        /// Fills the settings object the map already owns, since the map's Tilt property has no
        /// setter. Settings not mentioned keep their defaults, and a source list adds to the list
        /// already there.
        /// </summary>
        private void Tilt(JsonElement json, TiltSettings tilt)
        {
            Expect(json, JsonValueKind.Object, "tilt");
            foreach (JsonProperty entry in json.EnumerateObject())
            {
                string here = "tilt." + entry.Name;
                switch (entry.Name)
                {
                    case "right": tilt.Right.AddRange(Sources(entry.Value, here)); break;
                    case "left": tilt.Left.AddRange(Sources(entry.Value, here)); break;
                    case "up": tilt.Up.AddRange(Sources(entry.Value, here)); break;
                    case "down": tilt.Down.AddRange(Sources(entry.Value, here)); break;
                    case "stickX": tilt.StickX.AddRange(Sources(entry.Value, here)); break;
                    case "stickY": tilt.StickY.AddRange(Sources(entry.Value, here)); break;
                    case "deadZone": tilt.DeadZone = Fraction(entry.Value, here); break;
                    case "expo": tilt.Expo = Fraction(entry.Value, here); break;
                    case "sensitivity": tilt.Sensitivity = Positive(entry.Value, here); break;
                    case "invert": tilt.Invert = Flag(entry.Value, here); break;
                    case "pointerTravel": tilt.PointerTravel = Positive(entry.Value, here); break;
                    case "pointerReturn": tilt.PointerReturn = NotNegative(entry.Value, here); break;
                    case "pointerDeadZone": tilt.PointerDeadZone = Fraction(entry.Value, here); break;
                    case "padTakesOver": tilt.PadTakesOver = Fraction(entry.Value, here); break;
                    case "keyRamp": tilt.KeyRamp = Positive(entry.Value, here); break;
                    case "keyRelease": tilt.KeyRelease = Positive(entry.Value, here); break;
                    case "range": tilt.Range = Positive(entry.Value, here); break;
                    default: throw Fail(here, "unknown key");
                }
            }
        }

        private List<InputSource> Sources(JsonElement json, string at)
        {
            Expect(json, JsonValueKind.Array, at);
            var sources = new List<InputSource>();
            foreach (JsonElement item in json.EnumerateArray())
            {
                // A number or other non-string item becomes null and fails in the same way as text
                // that InputSource.Parse cannot read. One bad item rejects the whole list; an
                // empty array is accepted and gives controls that are never held.
                string? text = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                sources.Add((text is null ? null : InputSource.Parse(text))
                    ?? throw Fail(at, $"\"{item}\" names no control (write key:Space, mouse:Left, pad:A, pad:-LeftY or pointer:StickX)"));
            }
            return sources;
        }

        private float Number(JsonElement json, string at) =>
            json.ValueKind == JsonValueKind.Number ? (float)json.GetDouble() : throw Fail(at, "expected a number");

        /// <summary>
        /// The upper limit excludes 1 because InputMap.AxisValue divides by 1 - DeadZone. With
        /// 0.15, a reading of 0.575 becomes 0.425 / 0.85 = 0.5. The test runs after the cast to
        /// float, so a value that rounds up to 1 is refused too.
        /// </summary>
        private float Fraction(JsonElement json, string at)
        {
            float value = Number(json, at);
            return value is >= 0f and < 1f ? value : throw Fail(at, "expected a number from 0 up to (not including) 1");
        }

        private float Positive(JsonElement json, string at)
        {
            float value = Number(json, at);
            // A number beyond float's range, such as 1e39, casts to infinity and would pass the
            // first test, so IsFinite refuses it. One too small for a float, such as 1e-50, casts
            // to 0 and fails the first.
            return value > 0f && float.IsFinite(value) ? value : throw Fail(at, "expected a positive number");
        }

        /// <summary>
        /// Zero is allowed for pointerReturn, where it means the pointer's stick stays where it was
        /// put.
        /// </summary>
        private float NotNegative(JsonElement json, string at)
        {
            float value = Number(json, at);
            return value >= 0f && float.IsFinite(value) ? value : throw Fail(at, "expected 0 or a positive number");
        }

        private bool Flag(JsonElement json, string at) => json.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(at, "expected true or false"),
        };

        private void Expect(JsonElement json, JsonValueKind kind, string at)
        {
            if (json.ValueKind != kind)
            {
                throw Fail(at, "expected " + kind.ToString().ToLower(CultureInfo.InvariantCulture));
            }
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside conditional, switch and ?? expressions. The root has an empty path, which is left
        /// out: "input-map.json: expected object", against "input-map.json: tilt.expo: expected a
        /// number".
        /// </summary>
        private InputMapException Fail(string at, string problem) => new(at.Length == 0 ? $"{file}: {problem}" : $"{file}: {at}: {problem}");
    }
}
