using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Xml;

namespace Veltaro;

/// <summary>
/// Reader of sample XML: every "sample" element under the root names a configuration class and a positive sample
/// id ("sid"); the object is created from a fixed registry of sample types (never from an arbitrary type named in
/// the document) and its fields are filled from the other attributes. Document type definitions are refused.
/// </summary>
public static class XmlHelper
{
    // one host's sample types, registered at start-up
    private sealed class State
    {
        public readonly Dictionary<string, Type> SampleTypes = new(StringComparer.OrdinalIgnoreCase);
    }

    private static Dictionary<string, Type> SampleTypes => GameContext.Current.Part<State>().SampleTypes;

    /// <summary>
    /// Makes a class creatable from sample XML under its full name (namespace and name, matched without regard
    /// to letter case). The type needs a constructor without arguments. Registering a type again does nothing;
    /// a different type whose full name differs only in letter case is refused.
    /// </summary>
    public static void RegisterSampleType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw new ArgumentException(type + " cannot be a sample type: it cannot be created", nameof(type));
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new ArgumentException(type + " cannot be a sample type: it has no constructor without arguments", nameof(type));
        string name = type.FullName!;
        Dictionary<string, Type> types = SampleTypes;
        lock (types)
        {
            if (types.TryGetValue(name, out Type? known) && known != type)
                throw new ArgumentException("Sample type name " + name + " is already taken by " + known.AssemblyQualifiedName, nameof(type));
            types[name] = type;
        }
    }

    public static void RegisterSampleTypes(IEnumerable<Type> types)
    {
        foreach (Type t in types)
            RegisterSampleType(t);
    }

    /// <summary>
    /// Registers every concrete class of the assembly that derives from <paramref name="baseType"/> (the base
    /// itself included when it is concrete) and has a constructor without arguments; returns how many.
    /// </summary>
    public static int RegisterSampleTypesFrom(Assembly assembly, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(baseType);
        int count = 0;
        foreach (Type t in AssemblyTypes.AssignableTo(assembly, baseType))
        {
            if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters)
                continue;
            if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                continue;
            RegisterSampleType(t);
            count++;
        }
        return count;
    }

    /// <summary>The registered sample type of a class name (letter case ignored), or null.</summary>
    public static Type? FindSampleType(string className)
    {
        Dictionary<string, Type> types = SampleTypes;
        lock (types)
            return types.TryGetValue(className, out Type? t) ? t : null;
    }

    /// <summary>Forgets a registered type (tests).</summary>
    internal static void UnregisterSampleType(Type type)
    {
        Dictionary<string, Type> types = SampleTypes;
        lock (types)
        {
            if (type.FullName != null && types.TryGetValue(type.FullName, out Type? known) && known == type)
                types.Remove(type.FullName);
        }
    }

    /// <summary>
    /// Parses the XML text and creates and fills one object per "sample" child of the root element, calling
    /// <paramref name="handler"/> with its sample id and the object, in document order. A malformed document,
    /// a sample without a class or an integer sid ("Invalid item ..."), a sid of 0 or less ("Invalid Entry Number
    /// ...") or a class that is not a registered sample type ("Can't create instance ...") aborts the load with an
    /// exception; a field that cannot be set is logged and skipped.
    /// </summary>
    public static void InjectLoadXml(string content, Action<int, object> handler)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var reader = new StringReader(content);
        Inject(Load(reader), handler);
    }

    /// <summary>The same as <see cref="InjectLoadXml"/> for an XML file.</summary>
    public static void InjectLoad(string filename, Action<int, object> handler)
    {
        ArgumentNullException.ThrowIfNull(filename);
        using var reader = new StreamReader(filename);
        Inject(Load(reader), handler);
    }

    /// <summary>
    /// One map of attribute name (as written) to value per "sample" element of the document, in document order;
    /// no objects are created.
    /// </summary>
    public static List<OrderedDictionary<string, string>> ParseXmlSamples(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var reader = new StringReader(content);
        XmlDocument doc = Load(reader);
        var samples = new List<OrderedDictionary<string, string>>();
        if (doc.DocumentElement != null)
            Collect(doc.DocumentElement, samples);
        return samples;
    }

    /// <summary>
    /// <see cref="ParseXmlSamples"/> for a document that may be damaged: a malformed one is logged as an error under
    /// its <paramref name="name"/> and gives false.
    /// </summary>
    public static bool TryParseXmlSamples(string name, string content, [NotNullWhen(true)] out List<OrderedDictionary<string, string>>? samples)
    {
        try
        {
            samples = ParseXmlSamples(content);
            return true;
        }
        catch (Exception e) when (e is XmlException or InvalidDataException)
        {
            GameDebug.LogError(name + " " + e.Message);
            samples = null;
            return false;
        }
    }

    /// <summary>Deepest element nesting a document may have; deeper ones are damaged (sample documents are a few levels deep).</summary>
    public const int MaxDepth = 256;

    /// <summary>Every "sample" element in document order, walked without recursion.</summary>
    private static void Collect(XmlElement root, List<OrderedDictionary<string, string>> samples)
    {
        var pending = new Stack<XmlElement>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            XmlElement element = pending.Pop();
            if (element.LocalName == "sample")
            {
                // sized once: the samples have many attributes, and a growing table copies itself each time
                var map = new OrderedDictionary<string, string>(element.Attributes.Count, StringComparer.Ordinal);
                foreach (XmlAttribute a in element.Attributes)
                    map[a.Name] = a.Value;
                samples.Add(map);
            }
            for (XmlNode? child = element.LastChild; child != null; child = child.PreviousSibling)
            {
                if (child is XmlElement e)
                    pending.Push(e);
            }
        }
    }

    /// <summary>Throws when the elements nest deeper than <see cref="MaxDepth"/> (measured without recursion).</summary>
    private static void CheckDepth(XmlDocument doc)
    {
        if (doc.DocumentElement == null)
            return;
        var pending = new Stack<(XmlNode Node, int Depth)>();
        pending.Push((doc.DocumentElement, 1));
        while (pending.Count > 0)
        {
            (XmlNode node, int depth) = pending.Pop();
            if (depth > MaxDepth)
                throw new InvalidDataException("The document nests its elements deeper than " + MaxDepth + " levels; it is damaged");
            for (XmlNode? child = node.FirstChild; child != null; child = child.NextSibling)
            {
                if (child is XmlElement)
                    pending.Push((child, depth + 1));
            }
        }
    }

    private static XmlDocument Load(TextReader text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var doc = new XmlDocument { XmlResolver = null };
        using XmlReader reader = XmlReader.Create(text, settings);
        doc.Load(reader);
        // the later walks and error texts (a sample's outer XML) recurse: a document nested thousands of levels
        // deep would overflow the stack with nothing logged
        CheckDepth(doc);
        return doc;
    }

    private static void Inject(XmlDocument doc, Action<int, object> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        XmlElement? root = doc.DocumentElement;
        if (root == null || !root.HasChildNodes)
            return;

        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement sample || sample.LocalName != "sample")
                continue;

            string? className = null;
            var attributes = new OrderedDictionary<string, string>(sample.Attributes.Count, StringComparer.Ordinal);
            foreach (XmlAttribute a in sample.Attributes)
            {
                string name = a.Name.ToLowerInvariant();
                bool duplicate = name == "class" ? className != null : attributes.ContainsKey(name);
                if (duplicate)
                    throw new InvalidDataException("Duplicate attribute " + a.Name + " in " + sample.OuterXml);
                if (name == "class")
                    className = a.Value;
                else
                    attributes.Add(name, a.Value);
            }

            if (className == null || !attributes.TryGetValue("sid", out string? sidText) || !TryReadSid(sidText, out int sid))
                throw new InvalidDataException("Invalid item " + sample.OuterXml);
            if (sid <= 0)
                throw new InvalidDataException("Invalid Entry Number " + sample.OuterXml);

            Type? type = FindSampleType(className.Trim());
            if (type == null)
                throw new InvalidDataException("Can't create instance " + sample.OuterXml);
            object instance = Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidDataException("Can't create instance " + sample.OuterXml);

            InjectHelper.Inject(instance, attributes);
            handler(sid, instance);
        }
    }

    private static bool TryReadSid(string text, out int sid)
    {
        string t = text.Trim();
        sid = 0;
        return StringHelper.IsInteger(t) && int.TryParse(t, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out sid);
    }
}
