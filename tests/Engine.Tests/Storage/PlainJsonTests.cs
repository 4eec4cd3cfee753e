/*
 * Pins the JSON format of PlainJson: member names are used as keys unchanged, enums are written as
 * numbers, and reading tolerates unknown or absent keys. Stored data depends on these names, so
 * renaming a member changes the format.
 */
using Engine;

namespace Engine.Tests.Storage;

public sealed class PlainJsonTests
{
    public enum Mode { Classic, Rapid }

    /// <summary>
    /// Mixes public fields with a property, so that both kinds must be written, in the order they
    /// are declared.
    /// </summary>
    public sealed class Record
    {
        public string name = "";
        public float Ratio { get; set; }
        /// <summary>
        /// A default other than zero shows whether an absent key left the field alone or reset it.
        /// </summary>
        public int count = 7;
        public Mode mode;
        public List<int> values = new();
        public Inner? inner;
    }

    public sealed class Inner
    {
        public bool on;
    }

    [Fact]
    public void Field_names_are_the_keys_and_enums_are_numbers()
    {
        var json = PlainJson.Serialize(new Record { name = "x", mode = Mode.Rapid, values = [1, 2], inner = new Inner { on = true }, Ratio = 0.5f });
        Assert.Equal("{\"name\":\"x\",\"Ratio\":0.5,\"count\":7,\"mode\":1,\"values\":[1,2],\"inner\":{\"on\":true}}", json);
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_absent_keys_keep_defaults()
    {
        var r = PlainJson.Deserialize<Record>("{\"name\":\"y\",\"extra\":{\"a\":1},\"mode\":1}");
        Assert.Equal("y", r.name);
        Assert.Equal(7, r.count);
        Assert.Equal(Mode.Rapid, r.mode);
        Assert.Empty(r.values);
        // Broken text gives false here, while Deserialize throws for the same input.
        Assert.False(PlainJson.TryDeserialize<Record>("{oops", out _));
        Assert.Throws<System.Text.Json.JsonException>(() => PlainJson.Deserialize<Record>("{oops"));
    }
}
