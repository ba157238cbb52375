using System.Text;

namespace Veltaro.Tests.Samples;

// Small sample classes standing in for the game's own (named World and Country so that the selection keys are
// the game's SelWorld and SelCountry).

public sealed class World : Sample
{
    public override string IdentifierBasePrefs => "W";
}

public class Country : SampleUnlockable
{
    private sealed class Seen
    {
        public readonly List<int> Unlocked = new();
        public readonly List<int> Loaded = new();
    }

    // what the test's own game saw, whatever other tests load meanwhile
    public static List<int> Unlocked => Veltaro.GameContext.Current.Part<Seen>().Unlocked;
    public static List<int> Loaded => Veltaro.GameContext.Current.Part<Seen>().Loaded;
    public int order;

    public override string IdentifierBasePrefs => "C";

    public override void OnLoad() => Loaded.Add(sid);

    public override void OnUnlocked() => Unlocked.Add(sid);
}

public sealed class IslandCountry : Country
{
}

public sealed class Deed : SampleUnlockable
{
    public override string IdentifierBasePrefs => "DD";
}

public sealed class FaultySample : Sample
{
    public override string IdentifierBasePrefs => "FS";

    public override void Init() => throw new InvalidOperationException("broken state");
}

/// <summary>Registers the fixture sample classes and builds sample documents.</summary>
internal static class SampleDocs
{
    public static void RegisterFixtures() =>
        XmlHelper.RegisterSampleTypes([typeof(World), typeof(Country), typeof(IslandCountry), typeof(Deed), typeof(FaultySample)]);

    public const string Ns = "Veltaro.Tests.Samples.";

    /// <summary>A document of the given sample elements, packed when the name ends in ".xml".</summary>
    public static TextAsset Doc(string name, params string[] samples)
    {
        string xml = "<samples>\n" + string.Concat(samples.Select(s => "  " + s + "\n")) + "</samples>\n";
        return Raw(name, xml);
    }

    /// <summary>A document of that text, packed when the name ends in ".xml".</summary>
    public static TextAsset Raw(string name, string xml) =>
        new(name, CompressedText.IsContainerName(name) ? CompressedText.Encode(xml) : Encoding.UTF8.GetBytes(xml));

    public static string S(string type, int sid, string attributes = "") =>
        $"<sample class=\"{Ns}{type}\" sid=\"{sid}\" {attributes}/>";
}
