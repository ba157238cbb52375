/*
 * Checks how XML sample documents become objects: which elements count as samples, how class and
 * sid pick and number an object, and how attribute text is turned into field values. The fixture
 * types at the top are the targets, shaped so that a wrong choice of field or reader shows in a
 * value. The constructor registers two of them and a custom reader before each test, since loading
 * by class name depends on that registry. Some tests call InjectHelper.Inject on an object
 * directly, others go through XmlHelper with whole documents. Tests that change the culture, the
 * hook or the registry put it back in a finally block.
 */
using System.Numerics;
using System.Reflection;
using System.Xml;
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

/// <summary>
/// Grades are read by number, not by name: "2" gives B, while the text "B" gives D, the zero value.
/// </summary>
public enum FixtureGrade
{
    D = 0,
    C = 1,
    B = 2,
}

public abstract class FixtureSampleBase
{
    /// <summary>
    /// Private and declared in the base, so the "secret" case passes only if injection also reaches
    /// private fields of base classes. The property below is how the test reads it back.
    /// </summary>
    private int secret = -1;
    /// <summary>
    /// Hidden by the field of the same name in FixtureProduct. The attribute must land in the
    /// derived field, which is the one the tests read; a value written here would leave that one at
    /// 0.
    /// </summary>
    public int Cost = -1;

    public int Secret => secret;
}

public sealed class FixtureProduct : FixtureSampleBase
{
    public int sid;
    public new int Cost;
    public long amount;
    public string name = "";
    public bool enabled;
    public float rate;
    public FixtureGrade grade;
    public int[] levels = [];
    public long[] totals = [];
    public bool[] flags = [];
    public float[] weights = [];
    public string[] tags = [];
    public Vector2 offset;
    public Vector3 position;
    public Color tint;
    public double ratio;
    public TimeSpan[] spans = [];
    public object? note;
    /// <summary>
    /// No reader is registered for Uri, so injecting this field is logged as a failure unless
    /// FieldInjectMethod takes it over.
    /// </summary>
    public Uri? link;
    public FixtureMoney money;
    public BigInteger price = new();
    public BigInteger[] curve = [];
    /// <summary>
    /// Shares its name with the attribute that selects the type. It must still be "unset" after a
    /// load, which shows that the class attribute is used up and not injected.
    /// </summary>
    public string @class = "unset";

    /// <summary>
    /// Written only by SetName, so null proves that the method was not called.
    /// </summary>
    public string? calledWith;

    public void SetName(string value) => calledWith = value;
}

public sealed class FixtureArea : FixtureSampleBase
{
    public string label = "";
}

/// <summary>
/// Has no parameterless constructor, which makes it a type the registry must refuse.
/// </summary>
public sealed class FixtureNoDefault
{
    public FixtureNoDefault(int x)
    {
        _ = x;
    }
}

/// <summary>A field type with no reader of its own, read through a registered reader.</summary>
public readonly record struct FixtureMoney(string Digits);

public class XmlHelperTests
{
    // every test runs its own game, which knows the types registered in it
    public XmlHelperTests()
    {
        XmlHelper.RegisterSampleType(typeof(FixtureProduct));
        XmlHelper.RegisterSampleType(typeof(FixtureArea));
        // The reader expands the digits before storing them, so "15E3" arrives as
        // FixtureMoney("15000").
        InjectHelper.RegisterFieldReader(static s => new FixtureMoney(StringHelper.ParseBigIntegerDigits(s)));
    }

    /// <summary>
    /// Keeps the callbacks in the order they come. If the load throws, the list is lost with it, so
    /// tests that need the partial result collect their own.
    /// </summary>
    private static List<(int Sid, object Sample)> Load(string xml)
    {
        var loaded = new List<(int, object)>();
        XmlHelper.InjectLoadXml(xml, (sid, o) => loaded.Add((sid, o)));
        return loaded;
    }

    private const string Product = "Veltaro.Tests.framework.FixtureProduct";

    /// <summary>
    /// Each row is attribute name, text, how to read the field back, and the expected value. Names
    /// match in any case. An empty list element counts as zero: "1,,3" gives 1, 0, 3 and
    /// "10|2E3||-4" gives 10, 2000, 0, -4. Big numbers and time spans are split at "|", the other
    /// lists at commas, and string elements keep their spaces.
    /// </summary>
    public static TheoryData<string, string, Func<FixtureProduct, object?>, object?> FieldCases => new()
    {
        { "cost", "12", p => p.Cost, 12 },
        { "COST", "x", p => p.Cost, 0 },
        { "amount", "9000000000", p => p.amount, 9000000000L },
        { "name", " as is ", p => p.name, " as is " },
        { "enabled", "TRUE", p => p.enabled, true },
        { "enabled", "1", p => p.enabled, false },
        { "rate", "2.5", p => p.rate, 2.5f },
        { "grade", "2", p => p.grade, FixtureGrade.B },
        { "grade", "B", p => p.grade, FixtureGrade.D },
        { "levels", "1,,3", p => p.levels, new[] { 1, 0, 3 } },
        { "totals", "5,6", p => p.totals, new[] { 5L, 6L } },
        { "flags", "true,false", p => p.flags, new[] { true, false } },
        { "weights", "0.5,1", p => p.weights, new[] { 0.5f, 1f } },
        { "tags", "a, b", p => p.tags, new[] { "a", " b" } },
        { "offset", "1,2", p => p.offset, new Vector2(1, 2) },
        { "position", "1,2,3", p => p.position, new Vector3(1, 2, 3) },
        { "tint", "#00FF00", p => p.tint, new Color(0, 255, 0) },
        { "ratio", "0.25", p => p.ratio, 0.25 },
        { "spans", "00:01:00|01:00:00", p => p.spans, new[] { TimeSpan.FromMinutes(1), TimeSpan.FromHours(1) } },
        { "note", "free text", p => p.note, "free text" },
        { "money", "15E3", p => p.money, new FixtureMoney("15000") },
        { "price", "25E2", p => p.price, new BigInteger(2500) },
        { "curve", "10|2E3||-4", p => p.curve, new BigInteger[] { 10, 2000, 0, -4 } },
        { "secret", "77", p => p.Secret, 77 },
    };

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void Fields_are_read_by_their_declared_type(string attribute, string text, Func<FixtureProduct, object?> read, object? expected)
    {
        var product = new FixtureProduct();
        using var log = new LogCapture();
        InjectHelper.Inject(product, [new(attribute, text)]);
        Assert.Equal(expected, read(product));
        // Holds for the unreadable rows too: "x" for a number and "B" for a grade end as zero
        // without an error being logged.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Number_fields_ignore_the_players_locale()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        // French writes the decimal separator as a comma, so a reader using the current culture
        // would not get 0.25 from "0.25".
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            var product = new FixtureProduct();
            InjectHelper.Inject(product, [new("ratio", "0.25"), new("rate", "1.5")]);
            Assert.Equal(0.25, product.ratio);
            Assert.Equal(1.5f, product.rate);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void A_field_that_cannot_be_set_is_logged_and_the_rest_still_injected()
    {
        var product = new FixtureProduct();
        using var log = new LogCapture();

        // Bad and good attributes are mixed so that a failure must not stop the ones after it.
        // Three errors are expected, in attribute order; the unknown name adds none. In "1|9E700"
        // the second element fails, and the whole array stays empty rather than keeping the 1.
        InjectHelper.Inject(product, [new("link", "not a uri"), new("price", "3E-1"), new("cost", "4"), new("nosuchfield", "1"), new("curve", "1|9E700")]);

        Assert.Equal(4, product.Cost);
        Assert.Equal(new BigInteger(0), product.price);
        Assert.Empty(product.curve);
        Assert.Collection(log.Errors,
            e => Assert.StartsWith("Field " + Product + "::link inject failed", e),
            e => Assert.StartsWith("Field " + Product + "::price inject failed", e),
            e => Assert.StartsWith("Field " + Product + "::curve inject failed", e));
    }

    [Fact]
    public void Attribute_text_never_calls_methods()
    {
        var product = new FixtureProduct();
        InjectHelper.Inject(product, [new("setname", "Bob"), new("SetName", "Bob")]);
        Assert.Null(product.calledWith);
        Assert.Equal("", product.name);
    }

    [Fact]
    public void The_hook_reads_field_types_without_a_reader()
    {
        var product = new FixtureProduct();
        try
        {
            // The hook returns true when it has set the field itself and false for types it leaves
            // alone, so cost is still read as 3 while it is installed.
            InjectHelper.FieldInjectMethod = (target, field, text) =>
            {
                if (field.FieldType != typeof(Uri))
                    return false;
                field.SetValue(target, new Uri("https://example.invalid/" + text));
                return true;
            };
            InjectHelper.Inject(product, [new("link", "shop"), new("cost", "3")]);
        }
        finally
        {
            // Cleared even when an assertion or the injection fails, so that the hook does not
            // outlive this test.
            InjectHelper.FieldInjectMethod = null;
        }
        Assert.Equal("https://example.invalid/shop", product.link!.ToString());
        Assert.Equal(3, product.Cost);
    }

    [Fact]
    public void Samples_are_created_in_document_order_with_class_and_sid_in_any_case()
    {
        // The first sample carries both CLASS and class, which count as one name and make the
        // document invalid as it stands. The note element is no sample and is skipped, the
        // prefixed x:sample is matched by its local name, and " 8 " is read as 8. The closing
        // quotes set the indentation that is stripped, which puts the XML declaration at the very
        // start, where XML requires it.
        const string xml = """
            <?xml version="1.0" encoding="utf-8"?>
            <!-- header -->
            <samples>
              <sample CLASS="veltaro.tests.framework.fixtureproduct" SID="7" Cost="30" class="x" name="Milk" />
              <note sid="1" class="ignored" />
              <sample Class="Veltaro.Tests.framework.FixtureArea" Sid=" 8 " label="North" />
              <x:sample xmlns:x="urn:x" class="Veltaro.Tests.framework.FixtureArea" sid="9" />
            </samples>
            <!-- trailer after the root -->
            """;
        var ex = Assert.Throws<InvalidDataException>(() => Load(xml));
        Assert.StartsWith("Duplicate attribute", ex.Message);

        // Removes only the lower-case duplicate; CLASS remains and selects the type.
        List<(int Sid, object Sample)> loaded = Load(xml.Replace(" class=\"x\"", ""));

        Assert.Equal([7, 8, 9], loaded.Select(l => l.Sid));
        var product = Assert.IsType<FixtureProduct>(loaded[0].Sample);
        // The sid reaches both the callback and the field named sid, unlike class, which leaves
        // its field untouched.
        Assert.Equal((7, 30, "Milk", "unset"), (product.sid, product.Cost, product.name, product.@class));
        Assert.Equal("North", Assert.IsType<FixtureArea>(loaded[1].Sample).label);
    }

    /// <summary>
    /// The message tells the stages apart. A missing class or sid, or a sid that does not fit an
    /// int (99999999999 is above 2147483647), is an invalid item; a sid that parses but is below 1
    /// is an invalid entry number. A class must be registered to be created, so an existing type
    /// such as System.IO.FileInfo fails just like an unknown name.
    /// </summary>
    [Theory]
    [InlineData("<sample sid=\"1\" />", "Invalid item ")]
    [InlineData("<sample class=\"Veltaro.Tests.framework.FixtureArea\" />", "Invalid item ")]
    [InlineData("<sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"one\" />", "Invalid item ")]
    [InlineData("<sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"99999999999\" />", "Invalid item ")]
    [InlineData("<sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"0\" />", "Invalid Entry Number ")]
    [InlineData("<sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"-4\" />", "Invalid Entry Number ")]
    [InlineData("<sample class=\"Veltaro.Tests.framework.NoSuchType\" sid=\"2\" />", "Can't create instance ")]
    [InlineData("<sample class=\"System.IO.FileInfo\" sid=\"2\" />", "Can't create instance ")]
    [InlineData("<sample class=\"Veltaro.Tests.framework.FixtureSampleBase\" sid=\"2\" />", "Can't create instance ")]
    [InlineData("<sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"2\" Label=\"a\" label=\"b\" />", "Duplicate attribute ")]
    public void A_bad_sample_aborts_the_load_after_the_good_ones_before_it(string bad, string message)
    {
        // The bad sample stands between sid 1 and sid 3. Ending with just 1 shows that samples are
        // handed over while reading, and that nothing after the bad one is.
        string xml = "<samples><sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"1\" />" + bad
            + "<sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"3\" /></samples>";
        var loaded = new List<int>();

        var ex = Assert.Throws<InvalidDataException>(() => XmlHelper.InjectLoadXml(xml, (sid, _) => loaded.Add(sid)));

        Assert.StartsWith(message, ex.Message);
        Assert.Contains("<sample", ex.Message);
        Assert.Equal([1], loaded);
    }

    /// <summary>
    /// One document declares an entity inside itself, the other names an external definition. Both
    /// entry points must throw XmlException, not the InvalidDataException used for bad samples, and
    /// no sample may reach the callback.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE samples [<!ENTITY e \"Milk\">]><samples><sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"1\" label=\"&e;\" /></samples>")]
    [InlineData("<!DOCTYPE samples SYSTEM \"file:///etc/passwd\"><samples />")]
    public void Documents_with_a_type_definition_are_refused(string xml)
    {
        var loaded = new List<int>();
        Assert.Throws<XmlException>(() => XmlHelper.InjectLoadXml(xml, (sid, _) => loaded.Add(sid)));
        Assert.Throws<XmlException>(() => XmlHelper.ParseXmlSamples(xml));
        Assert.Empty(loaded);
    }

    [Fact]
    public void An_empty_root_loads_nothing()
    {
        Assert.Empty(Load("<samples/>"));
        Assert.Empty(Load("<samples><!-- none --></samples>"));
    }

    [Fact]
    public void Samples_load_from_a_file()
    {
        // The random part of the name keeps runs at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "veltaro-samples-" + Guid.NewGuid().ToString("N") + ".xml");
        File.WriteAllText(path, "<samples><sample class=\"Veltaro.Tests.framework.FixtureArea\" sid=\"5\" label=\"South\" /></samples>");
        try
        {
            var loaded = new List<(int, object)>();
            XmlHelper.InjectLoad(path, (sid, o) => loaded.Add((sid, o)));
            Assert.Equal(5, Assert.Single(loaded).Item1);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ParseXmlSamples_gives_each_samples_attributes_as_written()
    {
        // Only attributes are collected here, so a class that names no type is no error. Names
        // keep their case and written order, the other element is left out, and the sample inside
        // group is found as well.
        List<OrderedDictionary<string, string>> samples = XmlHelper.ParseXmlSamples(
            "<root><sample Class=\"Not.A.Type\" SID=\"1\" b=\"2\" a=\"1\" /><other a=\"x\" /><group><sample id=\"3\" /></group></root>");

        Assert.Equal(2, samples.Count);
        Assert.Equal(["Class", "SID", "b", "a"], samples[0].Keys);
        Assert.Equal("Not.A.Type", samples[0]["Class"]);
        Assert.Equal("3", samples[1]["id"]);
    }

    [Fact]
    public void Registry_takes_only_creatable_types_and_scans_a_base()
    {
        Assert.Throws<ArgumentException>(() => XmlHelper.RegisterSampleType(typeof(FixtureSampleBase)));
        Assert.Throws<ArgumentException>(() => XmlHelper.RegisterSampleType(typeof(FixtureNoDefault)));
        // Registering a type a second time must not throw.
        XmlHelper.RegisterSampleType(typeof(FixtureProduct));

        // Taken out first so that the scan has something to restore. The scan still returns 2,
        // because it counts FixtureProduct, which was registered all along, and leaves out the
        // abstract base.
        XmlHelper.UnregisterSampleType(typeof(FixtureArea));
        try
        {
            Assert.Null(XmlHelper.FindSampleType("Veltaro.Tests.framework.FixtureArea"));
            int count = XmlHelper.RegisterSampleTypesFrom(Assembly.GetExecutingAssembly(), typeof(FixtureSampleBase));
            Assert.Equal(2, count);
            Assert.Equal(typeof(FixtureArea), XmlHelper.FindSampleType("VELTARO.TESTS.FRAMEWORK.FIXTUREAREA"));
        }
        finally
        {
            XmlHelper.RegisterSampleType(typeof(FixtureArea));
        }
    }

    /// <summary>
    /// Wraps the inner text in depth levels of a inside the root: Nested(2, "x") gives
    /// &lt;samples&gt;&lt;a&gt;&lt;a&gt;x&lt;/a&gt;&lt;/a&gt;&lt;/samples&gt;.
    /// </summary>
    private static string Nested(int depth, string inner) =>
        "<samples>" + string.Concat(Enumerable.Repeat("<a>", depth)) + inner + string.Concat(Enumerable.Repeat("</a>", depth)) + "</samples>";

    /// <summary>Runs on a thread with the stack of a main thread on the smaller platforms (1 MB).</summary>
    private static Exception? OnSmallStack(Action work)
    {
        // An exception that escapes a thread ends the process, so it is caught there and handed
        // back. Join comes before the return, so the result is final when read.
        Exception? error = null;
        var t = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                error = e;
            }
        }, 1024 * 1024);
        t.Start();
        t.Join();
        return error;
    }

    [Fact]
    public void A_document_nested_twenty_thousand_levels_deep_is_reported_as_damaged_not_a_stack_overflow()
    {
        // A reader recursing once per level could exhaust the small stack, and a stack overflow
        // cannot be caught: it would end the whole test run instead of failing this test.
        string deep = Nested(20_000, "<sample key=\"k\" en=\"x\"/>");
        Exception? parse = OnSmallStack(() => XmlHelper.ParseXmlSamples(deep));
        Assert.Contains("deeper than", Assert.IsType<InvalidDataException>(parse).Message);
        Exception? inject = OnSmallStack(() => XmlHelper.InjectLoadXml("<samples><sample sid=\"x\">" + Nested(20_000, "") + "</sample></samples>", (_, _) => { }));
        Assert.IsType<InvalidDataException>(inject);
    }

    [Fact]
    public void Samples_nested_within_the_depth_limit_are_still_found_in_order()
    {
        // Sample b sits one level deeper than a and c. Document order gives a, b, c, where a walk
        // level by level would give a, c, b.
        List<OrderedDictionary<string, string>> found = XmlHelper.ParseXmlSamples(
            Nested(200, "<sample key=\"a\"/><b><sample key=\"b\"/></b><sample key=\"c\"/>"));
        Assert.Equal(["a", "b", "c"], found.Select(m => m["key"]));
    }
}
