/*
 * Pins down what JsonUtility writes and reads, using nested sample types with fields that must be
 * saved and fields that must be skipped. Car is the main sample: tests write it, read it back or
 * overwrite it, and its initial values reveal which fields a read left alone. Several tests parse
 * the output with JsonDocument, so a mistake shared by writer and reader cannot hide.
 * Debug.Capture collects the log, since a bad value is expected to warn or to fill a
 * JsonReadReport, while text that is no JSON object throws. FakeEngine builds the types for the
 * engine-object rules at run time.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.Json;

namespace ZelvonDrift.Engine.Tests.Storage;

public sealed class JsonUtilityTests
{
    /// <summary>
    /// The gap before Ice makes its number differ from its position, so a round trip that stored
    /// the position, 2, would fail.
    /// </summary>
    public enum Surface { Asphalt, Offroad, Ice = 7 }

    public class Part
    {
        public string id = "rim";
        public int level = 1;
    }

    /// <summary>
    /// Has no initial values of its own, so a field missing from the text shows either zero or what
    /// the containing object had put there.
    /// </summary>
    public struct Tuning
    {
        public float grip;
        public int gears;
    }

    /// <summary>
    /// Fields stand in the order the writer must follow. A new saved field also needs its name in
    /// CarFields, at the same position.
    /// </summary>
    public class Car
    {
        public string name = "Zelvon";
        public int price = 1000;
        public float topSpeed = 61.5f;
        public double odometer = 12.25;
        public bool unlocked;
        /// <summary>
        /// 2^40 does not fit in an int, so narrowing on the way out or in would change it.
        /// </summary>
        public long seed = 1L << 40;
        public ulong serial = ulong.MaxValue;
        public byte slot = 3;
        public char grade = 'A';
        public Surface surface = Surface.Offroad;
        public Vector3 spawn = new(1, 2, 3);
        public Quaternion rotation = Quaternion.Identity;
        public Color paint = new(1, 0, 0, 1);
        public Rect area = new(1, 2, 3, 4);
        public Tuning tuning = new() { grip = 1.2f, gears = 6 };
        public Part? wing = new();
        public Part[]? parts = [new Part()];
        public List<int>? laps = [3, 1];
        public List<List<string>> tags = [["a"], ["b", "c"]];
        public float[] samples = [];
        public double[] precise = [];
        /// <summary>
        /// Private, yet saved because of the attribute; hidden below is the counterpart without it.
        /// </summary>
        [SerializeField] private int secret = 42;

        // None of these are saved.
        private int hidden = 7;
        [NonSerialized] public int cache = 5;
        public readonly int fixedId = 3;
        public static int shared = 1;
        public int Property { get; set; } = 9;
        public Action? onChanged;
        public event Action? Changed;
        public Dictionary<string, int> table = new() { ["a"] = 1 };
        public decimal money = 1m;
        /// <summary>
        /// Skipped because its type offers no parameterless constructor, so a read could not create
        /// one.
        /// </summary>
        public NoDefaultConstructor? odd;

        /// <summary>
        /// Lets tests reach the private field. Only the field's own name, "secret", appears as a
        /// key.
        /// </summary>
        public int Secret { get => secret; set => secret = value; }
        public int Hidden => hidden;
        public void Raise() => Changed?.Invoke();
    }

    public class SportsCar : Car
    {
        public float boost = 2f;
    }

    public class NoDefaultConstructor(int value)
    {
        public int value = value;
    }

    /// <summary>
    /// The value 5 comes only from the constructor, so seeing it after reading an empty object
    /// proves the constructor ran.
    /// </summary>
    public class PrivatelyMade
    {
        public int level;

        private PrivatelyMade() => level = 5;
    }

    /// <summary>
    /// Refers to its own type, so writing it has no natural end, with or without a cycle: a null
    /// next is written as a default Node, which again has a null next.
    /// </summary>
    public class Node
    {
        public int value = 1;
        public Node? next;
    }

    /// <summary>
    /// Expected keys of a Car in declaration order; the private "secret" is listed because it is
    /// saved too.
    /// </summary>
    private static readonly string[] CarFields =
    [
        "name", "price", "topSpeed", "odometer", "unlocked", "seed", "serial", "slot", "grade", "surface", "spawn", "rotation",
        "paint", "area", "tuning", "wing", "parts", "laps", "tags", "samples", "precise", "secret",
    ];

    /// <summary>
    /// Values that break careless number handling: fractions without an exact binary form, the
    /// extremes of the range, negative zero, and NaN and the infinities, which JSON has no number
    /// for.
    /// </summary>
    private static readonly float[] HardFloats = [0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, -0f, 1e-7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
    private static readonly double[] HardDoubles = [0.1, 1.0 / 3.0, double.Epsilon, double.MaxValue, -0.0, double.NaN, double.NegativeInfinity];

    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Compares by bit pattern so that -0 and 0 differ, and folds NaNs into one text. Floats can be
    /// passed as well, since widening to double keeps every ordinary value and the sign of zero.
    /// </summary>
    private static string Bits(double d) => double.IsNaN(d) ? "NaN" : BitConverter.DoubleToInt64Bits(d).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Writes_saved_fields_base_class_first_in_declaration_order_and_skips_the_rest()
    {
        using var doc = JsonDocument.Parse(JsonUtility.ToJson(new SportsCar()));
        var root = doc.RootElement;

        // Car's fields come before boost although SportsCar is the type being written; reflection
        // on the derived type alone would not guarantee that order.
        Assert.Equal([.. CarFields, "boost"], Keys(root));
        Assert.Equal(["x", "y", "z"], Keys(root.GetProperty("spawn")));
        Assert.Equal(["x", "y", "z", "w"], Keys(root.GetProperty("rotation")));
        Assert.Equal(["r", "g", "b", "a"], Keys(root.GetProperty("paint")));
        Assert.Equal(["x", "y", "width", "height"], Keys(root.GetProperty("area")));
        Assert.Equal(["grip", "gears"], Keys(root.GetProperty("tuning")));
        // An enum is written as its number, here 1, and a char as its code, 65 for 'A'.
        Assert.Equal((int)Surface.Offroad, root.GetProperty("surface").GetInt32());
        Assert.Equal(65, root.GetProperty("grade").GetInt32());
        Assert.Equal(42, root.GetProperty("secret").GetInt32());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_supported_value_comes_back_exactly(bool prettyPrint)
    {
        // Each value differs from Car's initial one, so a field the reader skipped cannot pass by
        // keeping its default. The serial lies above long.MaxValue, which catches a detour through
        // a signed 64-bit number.
        var car = new Car
        {
            name = "سيارة \"سريعة\"\n2",
            price = -5,
            topSpeed = 0.1f,
            odometer = 0.1,
            unlocked = true,
            seed = long.MinValue,
            serial = 12345678901234567890UL,
            slot = 255,
            grade = 'ß',
            surface = Surface.Ice,
            spawn = new(0.1f, -0f, float.MaxValue),
            rotation = new(0.1f, 0.2f, 0.3f, 0.9f),
            paint = new(0.25f, 0.5f, 0.75f, 0.1f),
            area = new(-1, 0.5f, 10, 20),
            tuning = new() { grip = 1.7f, gears = 5 },
            wing = new() { id = "carbon", level = 3 },
            parts = [new() { id = "a", level = 2 }, new() { id = "b", level = 3 }],
            laps = [],
            tags = [[], ["x", "ي"]],
            samples = HardFloats,
            precise = HardDoubles,
            Secret = -1,
        };

        var json = JsonUtility.ToJson(car, prettyPrint);
        var back = JsonUtility.FromJson<Car>(json);

        // Pretty output indents by four spaces and puts a space after the colon; compact output
        // has neither.
        Assert.Equal(prettyPrint, json.Contains("\n    \"name\": ", StringComparison.Ordinal));
        // A float must be written in its own shortest form. Widened to double first, 0.1f would
        // come out as 0.10000000149011612.
        Assert.Contains(prettyPrint ? "\"topSpeed\": 0.1," : "\"topSpeed\":0.1,", json, StringComparison.Ordinal);
        // Covers the saved fields in one comparison, but a loss in the writer would look the same
        // on both sides; the direct comparisons below catch that.
        Assert.Equal(JsonUtility.ToJson(car), JsonUtility.ToJson(back));
        Assert.Equal(car.name, back.name);
        Assert.Equal(car.serial, back.serial);
        Assert.Equal(car.seed, back.seed);
        Assert.Equal(car.grade, back.grade);
        Assert.Equal(Surface.Ice, back.surface);
        Assert.Equal(car.spawn, back.spawn);
        Assert.Equal(car.rotation, back.rotation);
        Assert.True(car.paint.Equals(back.paint));
        Assert.Equal(car.area, back.area);
        Assert.Equal(car.tuning, back.tuning);
        Assert.Equal(("carbon", 3), (back.wing!.id, back.wing.level));
        Assert.Equal(["a:2", "b:3"], back.parts!.Select(p => $"{p.id}:{p.level}"));
        Assert.Empty(back.laps!);
        Assert.Equal(car.tags, back.tags);
        Assert.Equal(HardFloats.Select(f => Bits(f)), back.samples.Select(f => Bits(f)));
        Assert.Equal(HardDoubles.Select(Bits), back.precise.Select(Bits));
        Assert.Equal(-1, back.Secret);
    }

    [Fact]
    public void Missing_keys_keep_constructor_defaults_and_unknown_keys_are_ignored()
    {
        using var log = Debug.Capture();

        // The last three keys name real members of Car that are not saved, so they must be ignored
        // just like "bogus". The wing gives only a level, so its id has to stay "rim".
        var car = JsonUtility.FromJson<Car>("{\"price\":5,\"bogus\":{\"deep\":[1]},\"wing\":{\"level\":4,\"extra\":true},\"hidden\":1,\"cache\":1,\"Property\":1}");

        Assert.Equal(5, car.price);
        Assert.Equal("Zelvon", car.name);
        Assert.Equal(new Vector3(1, 2, 3), car.spawn);
        Assert.Equal(("rim", 4), (car.wing!.id, car.wing.level));
        Assert.Equal((7, 5, 9), (car.Hidden, car.cache, car.Property));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Nulls_are_written_as_empty_string_default_record_and_empty_array()
    {
        // Null does not survive a round trip: a null wing is written as a freshly constructed
        // Part, and the null list inside tags as an empty array.
        var car = new Car { name = null!, wing = null, parts = null, laps = null, tags = [null!] };

        using var doc = JsonDocument.Parse(JsonUtility.ToJson(car));
        var root = doc.RootElement;

        Assert.Equal("", root.GetProperty("name").GetString());
        Assert.Equal("{\"id\":\"rim\",\"level\":1}", root.GetProperty("wing").GetRawText());
        Assert.Equal("[]", root.GetProperty("parts").GetRawText());
        Assert.Equal("[]", root.GetProperty("laps").GetRawText());
        Assert.Equal("[[]]", root.GetProperty("tags").GetRawText());
    }

    [Fact]
    public void Reading_accepts_integers_for_floats_enum_names_and_character_codes()
    {
        // Also covers an enum name in another letter case, 1e3 as a whole number, a vector with
        // one component given, and a comma after the last member.
        var car = JsonUtility.FromJson<Car>(
            "{\"topSpeed\":70,\"odometer\":\"Infinity\",\"surface\":\"ice\",\"grade\":66,\"price\":1e3,\"spawn\":{\"y\":9},\"tags\":null,}");

        Assert.Equal(70f, car.topSpeed);
        Assert.Equal(double.PositiveInfinity, car.odometer);
        Assert.Equal(Surface.Ice, car.surface);
        Assert.Equal('B', car.grade);
        Assert.Equal(1000, car.price);
        Assert.Equal(new Vector3(1, 9, 3), car.spawn);
        // Car starts with two tag lists, so being empty shows that the null replaced them instead
        // of being skipped.
        Assert.Empty(car.tags);
    }

    /// <summary>
    /// Each text holds one bad value. A number counts as wrong when it has a fraction (3.5 for an
    /// int) or is out of range (300 for a byte). In nested records the warning names the inner
    /// field, such as x rather than spawn.
    /// </summary>
    [Theory]
    [InlineData("{\"price\":\"cheap\"}", "price")]
    [InlineData("{\"price\":3.5}", "price")]
    [InlineData("{\"slot\":300}", "slot")]
    [InlineData("{\"unlocked\":1}", "unlocked")]
    [InlineData("{\"name\":12}", "name")]
    [InlineData("{\"surface\":\"Lava\"}", "surface")]
    [InlineData("{\"laps\":[1,\"two\"]}", "laps")]
    [InlineData("{\"tags\":[[\"a\"],[3]]}", "tags")]
    [InlineData("{\"wing\":[1]}", "wing")]
    [InlineData("{\"spawn\":5}", "spawn")]
    [InlineData("{\"spawn\":{\"x\":\"far\"}}", "x")]
    [InlineData("{\"wing\":{\"level\":\"max\"}}", "level")]
    public void A_value_of_the_wrong_kind_leaves_its_field_and_warns(string json, string field)
    {
        using var log = Debug.Capture();

        var car = JsonUtility.FromJson<Car>(json);

        // Comparing with an untouched Car shows that the bad value changed no saved field; for
        // laps and tags this means the valid elements were dropped as well.
        Assert.Equal(JsonUtility.ToJson(new Car()), JsonUtility.ToJson(car));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains($".{field} expects", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_report_collects_what_a_read_left_out_naming_each_place_and_nothing_is_logged(bool skipBadElements)
    {
        // Mixes good and bad values at several depths, with keys in another order than Car
        // declares them, so the order of the reported problems shows that the text is followed.
        const string json = "{\"price\":\"cheap\",\"name\":\"Mine\",\"laps\":[5,\"two\",7],\"parts\":[{\"level\":2},4,{\"level\":\"max\"}]," +
            "\"tags\":[[\"a\",3],[\"b\"]],\"spawn\":{\"x\":\"far\",\"y\":9}}";
        var report = new JsonReadReport { SkipBadElements = skipBadElements };
        using var log = Debug.Capture();

        var car = JsonUtility.FromJson<Car>(json, report);

        // Passing a report redirects the problems into it; without one, the same kinds of mistakes
        // are logged as warnings.
        Assert.Empty(log.Entries);
        Assert.Equal(("Mine", 1000, new Vector3(1, 9, 3)), (car.name, car.price, car.spawn));
        // Each problem: where it is, and whether the element went or the field kept its value.
        var problems = report.Problems.Select(p => (p.Split(' ')[1], p.EndsWith("; it was left out", StringComparison.Ordinal))).ToArray();
        if (skipBadElements)
        {
            // Only the bad elements go; a record element with a bad field stays, that field at its default.
            Assert.Equal([5, 7], car.laps!);
            // Of the three source elements, 4 is dropped and "max" leaves its level at 1, giving
            // [2, 1]. Paths count positions in the source, so that last record is reported as
            // parts[2] although it ends up at index 1.
            Assert.Equal([2, 1], car.parts!.Select(p => p.level));
            Assert.Equal([["a"], ["b"]], car.tags);
            Assert.Equal(
                [("Car.price", false), ("Car.laps[1]", true), ("Car.parts[1]", true), ("Car.parts[2].level", false), ("Car.tags[0][1]", true), ("Car.spawn.x", false)],
                problems);
        }
        else
        {
            // One bad element keeps the whole list as it was.
            var fresh = new Car();
            Assert.Equal(fresh.laps, car.laps);
            Assert.Equal(fresh.parts!.Select(p => p.level), car.parts!.Select(p => p.level));
            Assert.Equal(fresh.tags, car.tags);
            // A list counts as one problem here however deep the bad element sits: the 3 inside
            // the first tag list is reported as Car.tags.
            Assert.Equal([("Car.price", false), ("Car.laps", false), ("Car.parts", false), ("Car.tags", false), ("Car.spawn.x", false)], problems);
        }
    }

    [Fact]
    public void FromJsonOverwrite_changes_only_the_named_fields_and_fills_nested_records_in_place()
    {
        var wing = new Part { id = "carbon", level = 1 };
        var car = new Car { name = "Mine", wing = wing, laps = [9] };
        // Differs from both the initial 6 and the zero of a new struct, so its survival shows that
        // the read started from the current value.
        car.tuning.gears = 4;

        JsonUtility.FromJsonOverwrite("{\"price\":7,\"wing\":{\"level\":2},\"tuning\":{\"grip\":3},\"secret\":8}", car);

        Assert.Equal((7, "Mine", 8), (car.price, car.name, car.Secret));
        // Code holding a reference to the nested record relies on this: the existing object is
        // filled, not replaced.
        Assert.Same(wing, car.wing);
        Assert.Equal(("carbon", 2), (wing.id, wing.level));
        Assert.Equal(new Tuning { grip = 3, gears = 4 }, car.tuning);
        Assert.Equal([9], car.laps!);
    }

    [Fact]
    public void FromJson_makes_records_through_a_private_constructor_and_structs_directly()
    {
        Assert.Equal(5, JsonUtility.FromJson<PrivatelyMade>("{}").level);
        Assert.Equal(new Tuning { grip = 2, gears = 3 }, JsonUtility.FromJson<Tuning>("{\"grip\":2,\"gears\":3}"));
        // Such a type is skipped as a field but refused when asked for directly, as there is
        // nothing sensible to return.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<NoDefaultConstructor>("{}"));
    }

    /// <summary>
    /// The last two are valid JSON whose root is not an object; they are refused in the same way as
    /// broken text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"price\":")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    public void Text_that_is_not_a_json_object_throws_ArgumentException(string json)
    {
        var car = new Car();

        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Car>(json));
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite(json, car));
        // The refused overwrite must leave its target as it was.
        Assert.Equal(JsonUtility.ToJson(new Car()), JsonUtility.ToJson(car));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nesting_stops_at_the_depth_limit_with_one_warning(bool cycle)
    {
        var node = new Node();
        // Both cases must end alike: the cycle repeats one node, while the null next is expanded
        // into default nodes.
        if (cycle) node.next = node;
        using var log = Debug.Capture();

        var json = JsonUtility.ToJson(node);

        using var doc = JsonDocument.Parse(json);
        var levels = 0;
        // Counts records from the root down. The deepest next has to be an object without "value",
        // because TryGetProperty throws on anything that is not an object.
        for (var e = doc.RootElement; e.TryGetProperty("value", out _); e = e.GetProperty("next")) levels++;
        // The root is level zero, so MaxDepth nested records lie below it.
        Assert.Equal(JsonUtility.MaxDepth + 1, levels);
        Assert.Single(log.Warnings);
        // Text cut off at the limit must still be readable by FromJson.
        Assert.Equal(1, JsonUtility.FromJson<Node>(json).next!.next!.value);
    }

    [Fact]
    public void Engine_object_references_are_skipped_and_engine_objects_save_only_game_side_fields()
    {
        var (holderType, assetType) = FakeEngine.Value;
        var holder = Activator.CreateInstance(holderType)!;
        var asset = Activator.CreateInstance(assetType)!;

        // The holder's two other fields, a single engine object and a list of them, are left out
        // without a placeholder key.
        Assert.Equal("{\"count\":0}", JsonUtility.ToJson(holder));
        Assert.Equal("{\"mass\":0}", JsonUtility.ToJson(asset));
        JsonUtility.FromJsonOverwrite("{\"mass\":2.5,\"engineState\":4}", asset);
        Assert.Equal("{\"mass\":2.5}", JsonUtility.ToJson(asset));
        // Naming the engine's own field in the text must not set it; only mass, declared on the
        // game side, changes.
        Assert.Equal(0, assetType.GetField("engineState")!.GetValue(asset));
        // The asset has a public parameterless constructor, so it is refused for being an engine
        // object: those can be overwritten but not created from text.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson("{}", assetType));
    }

    // An engine-object base with one field in its own assembly, and game-side types in another, as the real engine has.
    private static readonly Lazy<(Type Holder, Type Asset)> FakeEngine = new(() =>
    {
        const TypeAttributes publicClass = TypeAttributes.Public | TypeAttributes.Class;
        var engine = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("FakeEngine"), AssemblyBuilderAccess.Run).DefineDynamicModule("FakeEngine");
        // The full name marks this as the engine's base type. The type is made here at run time,
        // so a comparison with a compiled type could not match it.
        var objectBuilder = engine.DefineType("ZelvonDrift.Engine.Object", publicClass | TypeAttributes.Abstract);
        objectBuilder.DefineField("engineState", typeof(int), FieldAttributes.Public);
        objectBuilder.DefineDefaultConstructor(MethodAttributes.Public);
        // Has to be finished before Asset is defined, because Asset's default constructor looks up
        // the one of its parent in order to call it.
        var engineObject = objectBuilder.CreateType();

        var game = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("FakeGame"), AssemblyBuilderAccess.Run).DefineDynamicModule("FakeGame");
        var assetBuilder = game.DefineType("FakeGame.Asset", publicClass, engineObject);
        assetBuilder.DefineField("mass", typeof(float), FieldAttributes.Public);
        assetBuilder.DefineDefaultConstructor(MethodAttributes.Public);
        var asset = assetBuilder.CreateType();

        var holderBuilder = game.DefineType("FakeGame.Holder", publicClass);
        holderBuilder.DefineField("count", typeof(int), FieldAttributes.Public);
        holderBuilder.DefineField("asset", asset, FieldAttributes.Public);
        holderBuilder.DefineField("assets", typeof(List<>).MakeGenericType(asset), FieldAttributes.Public);
        holderBuilder.DefineDefaultConstructor(MethodAttributes.Public);
        // The Lazy builds both types once and tests share them; instances are created by each
        // test.
        return (holderBuilder.CreateType(), asset);
    });
}
