using System.Globalization;
using System.Numerics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Input;

public enum ButtonAction { Down, Up, Press }

/// <summary>One line of an input script: something fed to the virtual input just before frame <see cref="Frame"/> runs.</summary>
public abstract record InputCommand(int Frame, int Line);

/// <summary>An axis held at a value from its frame on.</summary>
public sealed record AxisCommand(int Frame, int Line, string Name, float Value) : InputCommand(Frame, Line);

public sealed record ButtonCommand(int Frame, int Line, string Name, ButtonAction Action) : InputCommand(Frame, Line);

/// <summary>A press at a screen pixel (origin top left).</summary>
public sealed record ClickCommand(int Frame, int Line, Vector2 Point) : InputCommand(Frame, Line);

/// <summary>The pointer moved to a screen pixel (origin top left), as a mouse does over the screens' buttons.</summary>
public sealed record PointerCommand(int Frame, int Line, Vector2 Point) : InputCommand(Frame, Line);

/// <summary>
/// A scripted run of input for tests and the headless runner. One command a line:
/// <c>FRAME NAME VALUE</c> (a number from -1 to 1 holds an axis from that frame on; <c>down</c>, <c>up</c> or
/// <c>press</c> work a button, a press being down and up within the frame), <c>FRAME click X Y</c> (a press at a
/// screen pixel), <c>FRAME pointer X Y</c> (the pointer moved there); <c>#</c> starts a comment. Frames count from 1, the first frame of the run; commands of frame 0
/// come before the first frame as well. Lines may come in any order; commands of one frame keep their order.
/// </summary>
public sealed class InputScript
{
    InputScript(string file, List<InputCommand> commands)
    {
        File = file;
        Commands = commands;
    }

    public string File { get; }
    /// <summary>Sorted by frame.</summary>
    public IReadOnlyList<InputCommand> Commands { get; }

    /// <summary>A script of commands made in code (a recorded attempt), in frame order.</summary>
    public static InputScript Of(string file, IEnumerable<InputCommand> commands) => new(file, commands.OrderBy(c => c.Frame).ToList());

    /// <summary>The command as a line of a script file, read back to the very same value.</summary>
    public static string LineOf(InputCommand command)
    {
        static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        return command switch
        {
            AxisCommand a => $"{a.Frame} {a.Name} {N(a.Value)}",
            ButtonCommand b => $"{b.Frame} {b.Name} {b.Action.ToString().ToLowerInvariant()}",
            ClickCommand c => $"{c.Frame} click {N(c.Point.X)} {N(c.Point.Y)}",
            PointerCommand p => $"{p.Frame} pointer {N(p.Point.X)} {N(p.Point.Y)}",
            _ => throw new ArgumentException("not a command of a script", nameof(command)),
        };
    }

    public static InputScript Load(string path)
    {
        string text;
        try { text = RegularFile.ReadAllText(path, RegularFile.ContentCap); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "file", $"cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Refuses a command whose name the game never reads ("Horizantal"): fed, it would change nothing, and the run
    /// would look like one with that input.
    /// </summary>
    public void CheckNames(IReadOnlyCollection<string> known)
    {
        foreach (var command in Commands)
        {
            var name = command switch { AxisCommand a => a.Name, ButtonCommand b => b.Name, _ => null };
            if (name != null && !known.Contains(name))
                throw new ContentException(File, $"line {command.Line}", $"the game reads no input named '{name}' (it reads {string.Join(", ", known)})");
        }
    }

    /// <summary>Reads a script's text; a bad line throws <see cref="ContentException"/> naming the file and the line.</summary>
    public static InputScript Parse(string text, string file)
    {
        var commands = new List<InputCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var content = lines[i];
            var hash = content.IndexOf('#');
            if (hash >= 0) content = content[..hash];
            var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            commands.Add(ParseLine(words, i + 1, file));
        }
        // A stable sort: commands of one frame are fed in the order they were written.
        return new InputScript(file, commands.OrderBy(c => c.Frame).ToList());
    }

    static InputCommand ParseLine(string[] words, int line, string file)
    {
        ContentException Error(string problem) => new(file, $"line {line}", problem);

        var isPoint = words.Length > 1 && words[1] is "click" or "pointer";
        if (isPoint && words.Length != 4) throw Error($"{words[1]} takes a screen point: 'FRAME {words[1]} X Y', found {words.Length} words");
        if (!isPoint && words.Length != 3) throw Error($"expected 'FRAME NAME VALUE' or 'FRAME click X Y', found {words.Length} words");
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            throw Error($"'{words[0]}' is not a frame number (a whole number, 0 or more)");
        if (isPoint)
        {
            var point = new Vector2(Pixel(words[2]), Pixel(words[3]));
            return words[1] == "click" ? new ClickCommand(frame, line, point) : new PointerCommand(frame, line, point);
        }

        var name = words[1];
        switch (words[2])
        {
            case "down": return new ButtonCommand(frame, line, name, ButtonAction.Down);
            case "up": return new ButtonCommand(frame, line, name, ButtonAction.Up);
            case "press": return new ButtonCommand(frame, line, name, ButtonAction.Press);
        }
        if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw Error($"'{words[2]}' is neither an axis value (-1 to 1) nor down, up or press");
        if (value is < -1f or > 1f) throw Error($"an axis value lies between -1 and 1, found {words[2]}");
        return new AxisCommand(frame, line, name, value);

        float Pixel(string word)
        {
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0f)
                throw Error($"'{word}' is not a screen pixel coordinate (a number, 0 or more)");
            return v;
        }
    }
}

/// <summary>Feeds an input script to the virtual input, frame by frame, before each frame runs.</summary>
public sealed class InputScriptDriver
{
    readonly InputScript script;
    int next;

    public InputScriptDriver(InputScript script) => this.script = script;

    public InputScript Script => script;

    public bool Finished => next >= script.Commands.Count;

    /// <summary>Feeds every command of frames up to <paramref name="frame"/> not fed yet; call it just before that frame.</summary>
    public void Feed(int frame, VirtualInput input)
    {
        var commands = script.Commands;
        for (; next < commands.Count && commands[next].Frame <= frame; next++)
        {
            switch (commands[next])
            {
                case AxisCommand axis: input.SetAxis(axis.Name, axis.Value); break;
                case ButtonCommand { Action: ButtonAction.Down } b: input.SetButton(b.Name, true); break;
                case ButtonCommand { Action: ButtonAction.Up } b: input.SetButton(b.Name, false); break;
                case ButtonCommand b: input.Tap(b.Name); break;
                case ClickCommand click: input.PressAt(click.Point); break;
                case PointerCommand pointer: input.MovePointer(pointer.Point); break;
            }
        }
    }
}
