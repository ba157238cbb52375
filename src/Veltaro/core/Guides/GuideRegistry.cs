namespace Veltaro;

/// <summary>
/// The guides' steps, read from one document when the content group opens. Its file is a JSON object
/// {"xml": asset id}; the document holds one "sample" element per node (attributes as in <see cref="GuideNode"/>).
/// A missing or broken document is logged and leaves no nodes; a broken node is logged and skipped; of two nodes
/// with the same type and id the first is kept.
/// </summary>
public sealed class GuideRegistry : BaseAssetRegistry
{
    /// <summary>The guide document; null when it is missing.</summary>
    public TextAsset? xml;

    /// <summary>Every node in document order.</summary>
    public readonly List<GuideNode> guideNodes = new();

    internal sealed class FileForm
    {
        public string? xml { get; set; }
    }

    public override void Init()
    {
        FileForm? f = RegistryFiles.Read<FileForm>(this, ReadSourceText());
        if (f?.xml is { Length: > 0 } id)
        {
            xml = Manager?.LoadAssetByGuid<TextAsset>(id);
            if (xml == null)
                GameDebug.LogError("The guide document " + id + " is missing");
        }
        Load();
    }

    /// <summary>Builds <see cref="guideNodes"/> from <see cref="xml"/>.</summary>
    public void Load()
    {
        guideNodes.Clear();
        if (xml == null)
        {
            GameDebug.LogError("Empty xml Guide nodes configuration.");
            return;
        }
        if (!XmlHelper.TryParseXmlSamples(xml.name, xml.text, out List<OrderedDictionary<string, string>>? maps))
            return;
        var seen = new HashSet<(int, int)>();
        foreach (OrderedDictionary<string, string> map in maps)
        {
            GuideNode node;
            try
            {
                node = GuideNode.FromAttributes(map);
            }
            catch (FormatException e)
            {
                GameDebug.LogError(xml.name + " " + e.Message);
                continue;
            }
            if (!seen.Add((node.type, node.Id)))
            {
                GameDebug.LogError(xml.name + " guide " + node.type.ToString(CultureInfo.InvariantCulture) + " has node "
                                   + node.Id.ToString(CultureInfo.InvariantCulture) + " twice; the first is kept");
                continue;
            }
            guideNodes.Add(node);
        }
    }

    /// <summary>The nodes of that guide in document order (a new list).</summary>
    public List<GuideNode> GetNodes(int type) => guideNodes.FindAll(n => n.type == type);
}
