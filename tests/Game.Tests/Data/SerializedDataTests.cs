/*
 * Checks SerializedData, a container of named and tagged values, and the two GameUtil methods that
 * copy [Save] fields between an object and such a container. Bytes and Read take a container to
 * its stream form and back, so tests can compare exact bytes or look values up in a fresh copy.
 * The nested classes supply the field cases: inherited, private, enum and stream object fields,
 * and two that must be left out. Data passes from a Player to a container, through bytes to a
 * second container, and into another Player.
 */
using System.Numerics;
using Digtown.Game.App;
using Digtown.Game.Framework;

namespace Digtown.Game.Tests.Data;

public class SerializedDataTests
{
    static byte[] Bytes(SerializedData data)
    {
        var s = new MemoryStream();
        data.WriteStreamData(s);
        return s.ToArray();
    }

    /// <summary>
    /// Reads into a new container, because reading a name that the container already holds is an
    /// error.
    /// </summary>
    static SerializedData Read(byte[] bytes)
    {
        var data = new SerializedData();
        data.ReadStreamData(new MemoryStream(bytes));
        return data;
    }

    [Fact]
    public void An_int_entry_is_count_tag_name_value()
    {
        var data = new SerializedData();
        data.SetInt("a", 7);
        // Seventeen bytes: the count 1, the tag 1 for an int, the name length 1, the letter a, and
        // the value 7.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0x61, 7, 0, 0, 0 }, Bytes(data));
    }

    [Fact]
    public void Every_tag_reads_back_in_insertion_order()
    {
        var data = new SerializedData();
        data.SetInt("i", -3);
        data.SetFloat("f", 0.5f);
        data.SetVector2("v2", new Vector2(1, 2));
        data.SetVector2Int("v2i", new Vector2Int(3, 4));
        data.SetBool("b", true);
        data.SetString("s", "文本");
        data.SetLong("l", long.MinValue);
        data.SetVector3("v3", new Vector3(5, 6, 7));
        data.SetIntArray("ia", [1, 2]);
        data.SetStringArray("sa", ["x", "y"]);
        data.SetFloatArray("fa", [1.5f]);
        data.SetBoolArray("ba", [false, true]);
        data.SetByteArray("by", [9]);
        // An entry with an empty name does not reach the stream, which is why 13 entries come back
        // after 14 calls.
        data.SetInt("", 1);

        var back = Read(Bytes(data));
        Assert.Equal(13, back.Count);
        Assert.Equal((-3, 0.5f, true, "文本", long.MinValue), (back.GetInt("i"), back.GetFloat("f"), back.GetBool("b"), back.GetString("s"), back.GetLong("l")));
        Assert.Equal((new Vector2(1, 2), new Vector2Int(3, 4), new Vector3(5, 6, 7)), (back.GetVector2("v2"), back.GetVector2Int("v2i"), back.GetVector3("v3")));
        Assert.Equal([1, 2], back.GetIntArray("ia")!);
        Assert.Equal(["x", "y"], back.GetStringArray("sa")!);
        Assert.Equal([1.5f], back.GetFloatArray("fa")!);
        Assert.Equal([false, true], back.GetBoolArray("ba")!);
        Assert.Equal([9], back.GetByteArray("by")!);
        Assert.False(back.HasData(""));
        // Lookups by name cannot show order, so the copy is written again and compared byte for
        // byte.
        Assert.Equal(Bytes(data), Bytes(back));
    }

    [Fact]
    public void Absent_names_give_defaults_and_other_tags_are_errors()
    {
        var data = new SerializedData();
        data.SetInt("n", 1);
        // A name held under another tag throws. Only a name that is absent falls back to the given
        // default or null.
        Assert.Throws<InvalidOperationException>(() => data.GetFloat("n"));
        Assert.Equal(42, data.GetInt("missing", 42));
        Assert.Null(data.GetIntArray("missing"));
        // Setting a held name with another type replaces the old entry along with its tag.
        data.SetFloat("n", 2f);
        Assert.Equal(2f, data.GetFloat("n"));
        data.Remove("n");
        Assert.False(data.HasData("n"));
    }

    [Fact]
    public void Bad_streams_and_empty_arrays_are_refused()
    {
        var withNull = new SerializedData();
        // The setter accepts null, and the refusal comes when the container is written.
        withNull.SetIntArray("a", null);
        Assert.Throws<InvalidOperationException>(() => Bytes(withNull));

        var one = new SerializedData();
        one.SetInt("a", 1);
        var twice = Read(Bytes(one));
        // Reading adds to what the container holds, so the second a is refused instead of
        // replacing the first.
        Assert.Throws<InvalidDataException>(() => twice.ReadStreamData(new MemoryStream(Bytes(one))));
        Assert.Throws<InvalidDataException>(() => Read([0xFF, 0xFF, 0xFF, 0x7F]));
        Assert.Throws<InvalidDataException>(() => Read([0xFF, 0xFF, 0xFF, 0xFF]));
        // The count, tag and name are complete, but one byte stands where the value needs four, so
        // this is a short stream and not a bad count.
        Assert.Throws<EndOfStreamException>(() => Read([1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0x61, 7]));
        // An unknown tag carries no value and is written back as it came.
        byte[] unknown = [1, 0, 0, 0, 99, 0, 0, 0, 1, 0, 0, 0, 0x7A];
        Assert.Equal(unknown, Bytes(Read(unknown)));
    }

    enum Mood { Calm, Merry }

    sealed class Inner : IStreamData
    {
        public int Value;
        public void WriteStreamData(Stream stream) => Util.WriteInt(stream, Value);
        public void ReadStreamData(Stream stream) => Value = Util.ReadInt(stream);
    }

    /// <summary>
    /// The bridge has to find this protected field from Player, and it files it under the name of
    /// the object's own class: Player.level.
    /// </summary>
    class Base
    {
        [Save] protected int level = 3;
        public int Level => level;
    }

    /// <summary>
    /// Two fields must not be copied: notSaved has no attribute, and loose has one but is declared
    /// as object.
    /// </summary>
    sealed class Player : Base
    {
        [Save] public string? name = "Ann";
        [Save] Mood mood = Mood.Merry;
        [Save] public Inner? inner = new() { Value = 9 };
        [Save] public float[] marks = [1f];
        public int notSaved = 5;
        [Save] public object loose = 4;
        public Mood Mood => mood;
    }

    [Fact]
    public void The_field_bridge_copies_marked_fields_of_the_class_and_its_bases()
    {
        var container = new SerializedData();
        GameUtil.SerializationToData(container, new Player());
        Assert.Equal(3, container.GetInt("Player.level"));
        Assert.Equal("Merry", container.GetString("Player.mood"));
        // A stream object's type name is stored beside it, so that reading can create the object
        // when the target field is null, as it is in the copy below.
        Assert.Equal(typeof(Inner).FullName, container.GetString("Player.inner_type"));
        Assert.False(container.HasData("Player.notSaved"));
        Assert.False(container.HasData("Player.loose"));

        // The starting values differ from the saved ones, so a copied field shows. notSaved has to
        // keep its 1.
        var copy = new Player { name = "Bo", inner = null, notSaved = 1 };
        // With its entry gone, marks must keep what the copy's own initializer gave it, not turn
        // null.
        container.Remove("Player.marks");
        GameUtil.DeserializationToData(Read(Bytes(container)), copy);
        Assert.Equal(("Ann", 3, Mood.Merry, 9, 1), (copy.name, copy.Level, copy.Mood, copy.inner!.Value, copy.notSaved));
        Assert.Equal([1f], copy.marks);

        // An empty string is copied too: the copy does not keep its old text.
        var emptied = new SerializedData();
        GameUtil.SerializationToData(emptied, new Player { name = null });
        var renamed = new Player { name = "Bo" };
        GameUtil.DeserializationToData(Read(Bytes(emptied)), renamed);
        Assert.Equal("", renamed.name);

        // The name belongs to a real type, but one that is not an IStreamData, so the bridge
        // throws instead of putting it into the field.
        container.SetString("Player.inner_type", typeof(System.IO.MemoryStream).FullName);
        Assert.Throws<InvalidDataException>(() => GameUtil.DeserializationToData(container, new Player()));
    }
}
