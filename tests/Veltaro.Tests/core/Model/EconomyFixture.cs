using System.Text;
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Model;

/// <summary>A country stand-in: the currency it pays in, its start lock and a fixed selling-price multiplier.</summary>
public sealed class TestCountry : SampleUnlockable, IMoneyOwner, ISellingPriceSource
{
    public int moneyId;
    public float priceMultiplier = 1f;

    public override string IdentifierBasePrefs => "C";

    public int MoneyId => moneyId;

    public float GetSellingPriceMultiplier(long time, SellingPriceType type, int productId) =>
        type == SellingPriceType.ProductPrice ? priceMultiplier : 0f;
}

/// <summary>
/// A headless engine with a game manager, a fresh preference store, the log captured and the messages of the
/// economy collected; <see cref="Load"/> reads sample XML through the real registry.
/// </summary>
internal sealed class EconomyScene : IDisposable
{
    /// <summary>Opens the shipped registry group and loads every shipped sample document through the real registry.</summary>
    public static SampleFactory LoadShipped()
    {
        Game.RegisterContentTypes();
        var res = new BundledResourceManager(Game.ResourceGroup);
        Game.res = res;
        SampleFactory samples = res.GetAssetRegistry<SampleFactory>()!;
        Sample.ItemManager = samples;
        Assert.True(samples.InternalInitialize(), samples.LoadError);
        return samples;
    }

    public readonly TestHost Host;
    public readonly LogCapture Log;
    public readonly List<MoneyChangedMessage> MoneyMessages = new();
    public readonly List<ProductCountChangedMessage> StockMessages = new();

    public EconomyScene()
    {
        Host = new TestHost();
        GameContext.Relaunch(); // keeps the managers and the clock the test put in first
        SampleFactory.RegisterTypes();
        XmlHelper.RegisterSampleType(typeof(TestCountry));
        new GameObject("gm").AddComponent<GameManager>();
        // after the game manager has created the configuration variables, so that the log level it opens stays open
        Log = new LogCapture();
        // a listener may not keep a message past its return (the bus fills it again): the fixture keeps copies
        GameManager.SafeAddListener<MoneyChangedMessage>(m =>
        {
            var c = (MoneyChangedMessage)m;
            MoneyMessages.Add(new MoneyChangedMessage(c.moneyId, c.oldValue, c.newValue));
            return true;
        });
        GameManager.SafeAddListener<ProductCountChangedMessage>(m =>
        {
            var c = (ProductCountChangedMessage)m;
            StockMessages.Add(new ProductCountChangedMessage(c.productId, c.oldValue, c.newValue));
            return true;
        });
    }

    /// <summary>Loads the sample elements (one document) as a launch does and makes them the game's registry.</summary>
    public SampleFactory Load(params string[] samples)
    {
        string xml = "<samples>\n" + string.Concat(samples.Select(s => "  " + s + "\n")) + "</samples>\n";
        var f = new SampleFactory();
        f.SetDocuments(new TextAsset("economy.txt", Encoding.UTF8.GetBytes(xml)));
        Sample.ItemManager = f;
        Assert.True(f.InternalInitialize(), f.LoadError);
        return f;
    }

    /// <summary>Writes the store to disk and forgets it, as a restart does.</summary>
    public void Restart()
    {
        PreferencesFactory.Save();
        PrefsData.FlushAll();
        PreferencesFactory.Unload();
    }

    /// <summary>Delivers the queued messages.</summary>
    public void Step() => Host.Step();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GameContext.Reset();
    }

    public static string S(string type, int sid, string attributes = "") =>
        $"<sample class=\"{(type == nameof(TestCountry) ? "Veltaro.Tests.Model." : "Veltaro.")}{type}\" sid=\"{sid}\" {attributes}/>";
}
