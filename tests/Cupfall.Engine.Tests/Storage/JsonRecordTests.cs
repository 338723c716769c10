/*
 * Checks JsonRecord, which writes the public instance fields of an object as compact JSON and
 * reads such text into a new or an existing object. The nested types at the top supply the field
 * kinds that are supported, skipped or refused. The tests compare exact text, round trips, partial
 * overwrites and the exceptions for text or types that do not fit.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Storage;

namespace Cupfall.Engine.Tests.Storage;

public sealed class JsonRecordTests
{
    /// <summary>
    /// A null text is written as "", a null picture as handle 0 and a null ScoreData as a record of
    /// zeros. The keys follow the field order of TestPlayer, so reordering its fields breaks this
    /// text.
    /// </summary>
    private const string FreshPlayerJson =
        "{\"ID\":0,\"Username\":\"Guest123\",\"Coins\":0,\"Diamonds\":0,\"profileUrl\":\"\",\"profilePic\":{\"instanceID\":0},\"ISBot\":false,\"ScoreData\":{\"HitCounter\":0,\"WinCounter\":0}}";

    public sealed class TestScore
    {
        public int HitCounter;
        public int WinCounter;
    }

    public sealed class TestPlayer
    {
        public int ID;
        public string Username = "Guest123";
        public double Coins;
        public double Diamonds;
        public string? profileUrl;
        public Sprite? profilePic;
        public bool ISBot;
        public TestScore? ScoreData;
    }

    public enum Rarity
    {
        Common,
        /// <summary>
        /// The value differs from the position in the list, which is 1, so a 7 in the JSON shows
        /// that the value is what gets written.
        /// </summary>
        Epic = 7,
    }

    public struct Slot
    {
        public int Index;
        public Rarity Rarity;
    }

    public sealed class Everything
    {
        public long Big;
        public float Ratio;
        public double Tiny;
        /// <summary>
        /// JSON has no number for this, so it is written as the text "NaN".
        /// </summary>
        public float NotANumber;
        public double Endless;
        public byte Small;
        public ulong Huge;
        public Rarity Kind;
        public string Text = "";
        public Slot Slot;
        public List<int> Numbers = [];
        public string[] Names = [];
        public List<TestScore> Scores = [];
        public List<List<int>> Grid = [];
        public Vector3 Position;
    }

    public class BaseRecord
    {
        public int First = 1;
    }

    /// <summary>
    /// Mixes fields that are written with members that are skipped: static, readonly, marked
    /// NonSerialized, private, and properties. Zebra stands before Apple so that declaration order
    /// can be told from alphabetical order.
    /// </summary>
    public sealed class OrderedRecord : BaseRecord
    {
        public static int Shared = 9;
        public readonly int Fixed = 8;
        public int Zebra = 2;
        [NonSerialized]
        public int Skipped = 7;
        public int Apple = 3;
        private int _hidden = 4;

        public int Property { get; set; } = 5;

        public int Hidden => _hidden;
    }

    /// <summary>
    /// Refers to its own type. Filling a null Next with a default record, as happens for ScoreData,
    /// would need another Next inside it without end.
    /// </summary>
    public sealed class Chain
    {
        public Chain? Next;
    }

    public sealed class WithDictionary
    {
        public Dictionary<string, int> Map = [];
    }

    public sealed class WithDecimal
    {
        public decimal Money;
    }

    public sealed class WithNullable
    {
        public int? Maybe;
    }

    /// <summary>
    /// Each call builds a new object, which the reference check on profilePic relies on.
    /// </summary>
    private static Sprite MakeSprite() => new(new Texture("t", 4, 4), new RectF(0, 0, 4, 4), new Vector2(.5f, .5f), 100f);

    [Fact]
    public void A_fresh_player_is_written_field_by_field_with_defaults_for_missing_parts()
    {
        Assert.Equal(FreshPlayerJson, JsonRecord.ToJson(new TestPlayer()));
    }

    [Fact]
    public void A_picture_is_written_as_its_handle_and_never_read_back()
    {
        var sprite = MakeSprite();
        var player = new TestPlayer { ID = 1, Coins = 10000.0, Diamonds = 250, profilePic = sprite, ScoreData = new TestScore { HitCounter = 4 } };

        var json = JsonRecord.ToJson(player);

        Assert.Equal(
            $"{{\"ID\":1,\"Username\":\"Guest123\",\"Coins\":10000,\"Diamonds\":250,\"profileUrl\":\"\",\"profilePic\":{{\"instanceID\":{sprite.InstanceId}}},\"ISBot\":false,\"ScoreData\":{{\"HitCounter\":4,\"WinCounter\":0}}}}",
            json);

        var other = MakeSprite();
        var target = new TestPlayer { profilePic = other };
        // The text carries the handle of the first sprite, but the field is passed over: the
        // target keeps its own sprite, and a newly made player has none.
        JsonRecord.FromJsonOverwrite(json, target);
        Assert.Same(other, target.profilePic);
        Assert.Equal(4, target.ScoreData!.HitCounter);
        Assert.Null(JsonRecord.FromJson<TestPlayer>(json).profilePic);
    }

    [Fact]
    public void Public_instance_fields_are_written_base_first_in_declaration_order()
    {
        Assert.Equal("{\"First\":1,\"Zebra\":2,\"Apple\":3}", JsonRecord.ToJson(new OrderedRecord()));
    }

    [Fact]
    public void Every_supported_value_survives_a_round_trip()
    {
        // Picks values that a careless conversion would change: a double cannot hold
        // ulong.MaxValue exactly, and the text mixes characters that need escaping with some
        // outside ASCII.
        var record = new Everything
        {
            Big = long.MinValue,
            Ratio = 0.1f,
            Tiny = 1e-300,
            NotANumber = float.NaN,
            Endless = double.NegativeInfinity,
            Small = 255,
            Huge = ulong.MaxValue,
            Kind = Rarity.Epic,
            Text = "quote \" slash \\ newline \n ü 🎯",
            Slot = new Slot { Index = 3, Rarity = Rarity.Epic },
            Numbers = [1, -2, 3],
            Names = ["a", ""],
            Scores = [new TestScore { HitCounter = 1 }, new TestScore { WinCounter = 2 }],
            Grid = [[1, 2], [], [3]],
            Position = new Vector3(1.5f, -2f, 0f),
        };

        var json = JsonRecord.ToJson(record);
        var back = JsonRecord.FromJson<Everything>(json);

        Assert.Contains("\"Kind\":7", json);
        Assert.Contains("\"NotANumber\":\"NaN\"", json);
        Assert.Contains("\"Grid\":[[1,2],[],[3]]", json);
        Assert.Contains("\"Position\":{\"X\":1.5,\"Y\":-2,\"Z\":0}", json);
        // Writing the read-back record again compares the fields in one go, including NaN, which
        // does not equal itself under the == operator.
        Assert.Equal(json, JsonRecord.ToJson(back));
        Assert.Equal(record.Text, back.Text);
        Assert.Equal(ulong.MaxValue, back.Huge);
        Assert.True(float.IsNaN(back.NotANumber));
        Assert.Equal(Rarity.Epic, back.Slot.Rarity);
        Assert.Equal([2], back.Scores.Select(s => s.WinCounter).Skip(1));
    }

    [Fact]
    public void Null_strings_and_lists_are_written_empty()
    {
        // Once written, a null text or list can no longer be told from an empty one.
        var record = new Everything { Text = null!, Numbers = null!, Names = null! };
        var json = JsonRecord.ToJson(record);
        Assert.Contains("\"Text\":\"\",", json);
        Assert.Contains("\"Numbers\":[],\"Names\":[]", json);
    }

    [Fact]
    public void Members_missing_from_the_text_keep_their_values_and_unknown_ones_are_ignored()
    {
        // "Level" and the nested "Extra" match no field and are skipped. ScoreData stays null
        // here, although writing this player would produce an object for it.
        var fresh = JsonRecord.FromJson<TestPlayer>("{\"Coins\":12.5,\"Level\":3,\"Username\":\"Ann\",\"Extra\":{\"a\":[1]}}");
        Assert.Equal(12.5, fresh.Coins);
        Assert.Equal("Ann", fresh.Username);
        Assert.Null(fresh.ScoreData);
        Assert.Null(fresh.profileUrl);

        var target = new TestPlayer { Username = "Kept", Diamonds = 250, ScoreData = new TestScore { HitCounter = 3, WinCounter = 1 } };
        // A nested object is merged into the one already there: WinCounter goes from 1 to 2, while
        // HitCounter is not in the text and stays 3.
        JsonRecord.FromJsonOverwrite("{\"Diamonds\":5,\"ScoreData\":{\"WinCounter\":2}}", target);
        Assert.Equal("Kept", target.Username);
        Assert.Equal(5, target.Diamonds);
        Assert.Equal(3, target.ScoreData!.HitCounter);
        Assert.Equal(2, target.ScoreData.WinCounter);
    }

    /// <summary>
    /// What counts is the value and not its spelling, so 3.0 and 1e3 are whole numbers. A null
    /// gives 0, the field's default.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\":3.0}", 3)]
    [InlineData("{\"ID\":1e3}", 1000)]
    [InlineData("{\"ID\":-2147483648}", int.MinValue)]
    [InlineData("{\"ID\":null}", 0)]
    public void Whole_numbers_in_any_json_form_read_into_integers(string json, int expected)
    {
        Assert.Equal(expected, JsonRecord.FromJson<TestPlayer>(json).ID);
    }

    /// <summary>
    /// Covers broken or cut-off text, a top level that is not an object, and members of the wrong
    /// kind. 1.5 has a fraction and 3000000000 is above int.MaxValue (2147483647). A bare null is
    /// refused, although a null member is accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"ID\":1")]
    [InlineData("[1]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{\"ID\":\"5\"}")]
    [InlineData("{\"ID\":1.5}")]
    [InlineData("{\"ID\":3000000000}")]
    [InlineData("{\"Username\":5}")]
    [InlineData("{\"ISBot\":1}")]
    [InlineData("{\"Coins\":\"lots\"}")]
    [InlineData("{\"ScoreData\":[]}")]
    [InlineData("{\"ScoreData\":{\"HitCounter\":true}}")]
    public void Text_that_does_not_fit_the_record_is_refused(string json)
    {
        var error = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<TestPlayer>(json));
        // Callers that catch FormatException therefore also catch this one.
        Assert.IsAssignableFrom<FormatException>(error);
    }

    [Fact]
    public void A_refused_text_leaves_the_target_untouched()
    {
        var target = new TestPlayer { ID = 1, ScoreData = new TestScore { HitCounter = 2 } };

        // ID and HitCounter are valid and stand before the faulty WinCounter. Assigning fields
        // while reading would already have changed them, so the whole text has to be checked
        // before the target is touched.
        var error = Assert.Throws<JsonRecordException>(() =>
            JsonRecord.FromJsonOverwrite("{\"ID\":9,\"ScoreData\":{\"HitCounter\":5,\"WinCounter\":\"x\"}}", target));

        Assert.Contains("ScoreData.WinCounter", error.Message);
        Assert.Equal(1, target.ID);
        Assert.Equal(2, target.ScoreData.HitCounter);
    }

    [Fact]
    public void Lists_of_records_read_back_element_by_element()
    {
        // A null element becomes a default record rather than a null entry, so the list keeps
        // three elements and the second has a HitCounter of 0.
        var back = JsonRecord.FromJson<Everything>("{\"Scores\":[{\"HitCounter\":1},null,{\"WinCounter\":3}],\"Grid\":[[4],[5,6]]}");

        Assert.Equal([1, 0, 0], back.Scores.Select(s => s.HitCounter));
        Assert.Equal(3, back.Scores[2].WinCounter);
        Assert.Equal([4, 5, 6], back.Grid.SelectMany(row => row));
        // Digits in quotes are still a text, so one such element refuses the whole record.
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Everything>("{\"Numbers\":[1,\"2\"]}"));
    }

    [Theory]
    [InlineData(typeof(WithDictionary))]
    [InlineData(typeof(WithDecimal))]
    [InlineData(typeof(WithNullable))]
    [InlineData(typeof(Chain))]
    public void Types_that_cannot_be_stored_faithfully_are_refused(Type type)
    {
        // The new instances hold nothing but default values, so the refusal comes from the
        // declared type of a field and not from its content.
        Assert.Throws<NotSupportedException>(() => JsonRecord.ToJson(Activator.CreateInstance(type)!));
    }

    [Fact]
    public void Values_that_are_not_records_are_refused()
    {
        // The outermost value has to be a record: a bare number or list is refused, although both
        // are fine as fields.
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(5));
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(new List<int>()));
    }
}
