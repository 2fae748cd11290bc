using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Scenes;

public class FrameEventsTests
{
    /// <summary>Adds its events during its frame: a plain one, then one with a number, then a plain one.</summary>
    sealed class Reporter : Component
    {
        public float Value;
        protected internal override void OnFrame()
        {
            Scene.Host.Events.Add("first");
            Scene.Host.Events.Add("guardShot", Name, Value);
            Scene.Host.Events.Add("last");
        }
    }

    [Theory]
    [InlineData(87.12345f, "guardShot guard_3 87.123")]
    [InlineData(45f, "guardShot guard_3 45")]
    [InlineData(0.0004f, "guardShot guard_3 0")]
    [InlineData(1e9f, "guardShot guard_3 1000000000")]
    public void An_event_with_a_number_reads_as_its_words_with_the_number_to_three_decimals(float value, string text)
    {
        var game = new TestGame(scene => scene.CreateObject("guard_3").AddComponent<Reporter>().Value = value);
        var items = game.Host.Events.Items;
        game.Step();

        // The list taken before the frame follows the frame's events, each read as often as wanted.
        Assert.Equal(["first", text, "last"], items);
        Assert.Equal(text, items[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => items[3]);
        game.Host.Events.Add("late");
        Assert.Equal("late", items[^1]);
    }
}
