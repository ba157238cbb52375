using BenchmarkDotNet.Attributes;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// Loading the shipped sample documents (decoding each compressed container, reading its XML, setting every
/// sample up), and looking samples up by id afterwards.
/// </summary>
[MemoryDiagnoser]
public class SampleLoadBench
{
    private TestHost _host = null!;
    private TextAsset[] _documents = [];
    private SampleFactory _factory = null!;
    private SampleFactory _loaded = null!;
    private int[] _ids = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        SampleFactory.RegisterTypes();
        var res = new BundledResourceManager(Game.ResourceGroup);
        SampleFactory registry = res.GetAssetRegistry<SampleFactory>()!;
        _documents = registry.xmlSample.Where(d => d != null).Select(d => d!).ToArray();
        _loaded = new SampleFactory();
        _loaded.SetDocuments(_documents);
        _loaded.InternalInitialize();
        _ids = _loaded.Items.Select(s => s.sid).ToArray();
        Console.WriteLine($"// {_documents.Length} documents, {_loaded.Items.Count} samples, {_documents.Sum(d => d.bytes.Length)} packed bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(LoadAll))]
    public void Fresh()
    {
        _factory = new SampleFactory();
        _factory.SetDocuments(_documents);
    }

    /// <summary>Every shipped document; divide by the document count for the time per document.</summary>
    [Benchmark]
    public bool LoadAll() => _factory.InternalInitialize();

    /// <summary>One lookup per loaded sample.</summary>
    [Benchmark]
    public int LookUpEveryId()
    {
        int found = 0;
        foreach (int id in _ids)
        {
            if (_loaded.Get(id) != null)
                found++;
        }
        return found;
    }
}
