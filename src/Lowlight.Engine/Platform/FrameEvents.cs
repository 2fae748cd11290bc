using System.Collections;
using System.Globalization;

namespace Lowlight.Engine.Platform;

/// <summary>The events of the current frame ("sceneLoaded 3", "alarmRaised camera_2"), cleared as each frame begins.</summary>
/// <remarks>
/// An event with a number in it ("guardShot guard_3 87.5") is kept in pieces and written out only when someone
/// reads the events (the trace, a test), so that a guard firing every second costs the plain game no string.
/// </remarks>
public sealed class FrameEvents
{
    readonly List<Entry> entries = new();
    // The texts of the first entries, made as they were read.
    readonly List<string> texts = new();

    public FrameEvents() => Items = new Texts(this);

    /// <summary>The frame's events so far, as text; the list follows events added after it was taken.</summary>
    public IReadOnlyList<string> Items { get; }

    public void Add(string text) => entries.Add(new Entry(text, null, 0f));

    /// <summary>The event "<paramref name="head"/> <paramref name="name"/> value", the value to at most three decimals.</summary>
    public void Add(string head, string name, float value) => entries.Add(new Entry(head, name, value));

    internal void Clear()
    {
        entries.Clear();
        texts.Clear();
    }

    string TextAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, entries.Count);
        while (texts.Count <= index) texts.Add(entries[texts.Count].Text());
        return texts[index];
    }

    readonly record struct Entry(string Head, string? Name, float Value)
    {
        public string Text() => Name == null ? Head : string.Create(CultureInfo.InvariantCulture, $"{Head} {Name} {Value:0.###}");
    }

    sealed class Texts(FrameEvents events) : IReadOnlyList<string>
    {
        public int Count => events.entries.Count;
        public string this[int index] => events.TextAt(index);

        public IEnumerator<string> GetEnumerator()
        {
            for (var i = 0; i < events.entries.Count; i++) yield return events.TextAt(i);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
