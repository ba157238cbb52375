namespace Veltaro;

/// <summary>One step of a guide, as read from one "sample" element of the guide document.</summary>
public sealed class GuideNode
{
    public int Id;
    public int type;
    public float delay;
    public float delayOnClick;
    public int deedId;
    public GuideDialogType viewType;
    public string viewMsg = string.Empty;
    public GuideDialogPosition viewPos;
    public GuideFingerType finger;
    public GuideShapeType shape;
    public bool isStart;
    public bool clicker;
    public bool operate;
    public bool fine;
    public bool pause;
    public string target = string.Empty;
    public int[]? preposeNodes;
    public int goToNode;

    /// <summary>
    /// A node from the attributes of its element. Throws <see cref="FormatException"/> when "id" or "type" is
    /// missing; every other value falls back to its default (0, false, empty, no list) and an enumeration value
    /// out of range takes its first member.
    /// </summary>
    public static GuideNode FromAttributes(IReadOnlyDictionary<string, string> a)
    {
        if (!a.TryGetValue("id", out string? id))
            throw new FormatException("a guide node without \"id\"");
        if (!a.TryGetValue("type", out string? type))
            throw new FormatException("guide node " + id + " has no \"type\"");
        var n = new GuideNode
        {
            Id = StringHelper.ParseInt(id),
            type = StringHelper.ParseInt(type),
            delay = Float(a, "delay"),
            delayOnClick = Float(a, "delayOnClick"),
            deedId = Int(a, "deedId"),
            viewType = Enum(a, "viewType", GuideDialogType.MsgboxRightSide),
            viewMsg = Text(a, "viewMsg"),
            viewPos = Enum(a, "viewPos", GuideDialogPosition.Bottom),
            finger = Enum(a, "finger", GuideFingerType.Hidden),
            shape = Enum(a, "shape", GuideShapeType.None),
            isStart = Bool(a, "isStart"),
            clicker = Bool(a, "clicker"),
            operate = Bool(a, "operate"),
            fine = Bool(a, "fine"),
            pause = Bool(a, "pause"),
            target = Text(a, "target"),
            preposeNodes = a.TryGetValue("preposeNodes", out string? list) ? ParseIds(list) : null,
            goToNode = Int(a, "goToNode"),
        };
        return n;
    }

    /// <summary>"true" or "false" in any letter case, otherwise true exactly for "1" (so "yes" is false).</summary>
    public static bool ParseBool(string? value)
    {
        if (value == null)
            return false;
        string t = value.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase))
            return true;
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase))
            return false;
        return t == "1";
    }

    /// <summary>The ids of a "," list; blank entries are skipped ("3,,5" is 3 and 5).</summary>
    public static int[] ParseIds(string? list)
    {
        if (string.IsNullOrWhiteSpace(list))
            return [];
        var ids = new List<int>();
        foreach (string part in list.Split(','))
        {
            if (part.Trim().Length == 0)
                continue;
            ids.Add(StringHelper.ParseInt(part));
        }
        return ids.ToArray();
    }

    private static string Text(IReadOnlyDictionary<string, string> a, string key) => a.TryGetValue(key, out string? v) ? v : string.Empty;

    private static int Int(IReadOnlyDictionary<string, string> a, string key) => StringHelper.ParseInt(Text(a, key));

    private static float Float(IReadOnlyDictionary<string, string> a, string key) => StringHelper.ParseFloat(Text(a, key));

    private static bool Bool(IReadOnlyDictionary<string, string> a, string key) => a.TryGetValue(key, out string? v) && ParseBool(v);

    private static T Enum<T>(IReadOnlyDictionary<string, string> a, string key, T fallback) where T : struct, System.Enum
    {
        int v = Int(a, key);
        return System.Enum.IsDefined(typeof(T), v) ? (T)(object)v : fallback;
    }

    public override string ToString() =>
        "guide " + type.ToString(CultureInfo.InvariantCulture) + " node " + Id.ToString(CultureInfo.InvariantCulture);
}
