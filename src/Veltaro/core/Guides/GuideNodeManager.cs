namespace Veltaro;

/// <summary>
/// The progress of one guide: its nodes in id order, the next node and the finished flag in the preference store
/// ("guide." + type + ".nextnode", "guide." + type + ".isfinished"), the restart point of an interrupted guide and
/// the end of a guide.
/// </summary>
public sealed class GuideNodeManager
{
    public const string KPREFSKEYHEAD = "guide.";

    public readonly List<GuideNode> guideNodes;
    public readonly string nextGuideKey;
    public readonly string isGuideKey;

    public int GuideType { get; }

    public bool IsEnable { get; private set; }

    public bool IsFinished => GetGuideState(GuideType);

    /// <summary>The first node when the guide is enabled and has nodes.</summary>
    public GuideNode? FristGuideNode => IsEnable && guideNodes.Count > 0 ? guideNodes[0] : null;

    public GuideNodeManager(int type, bool isOnlyOne, bool cleanTest)
    {
        GuideType = type;
        nextGuideKey = NextKey(type);
        isGuideKey = FinishedKey(type);
        guideNodes = Game.guides?.GetNodes(type) ?? new List<GuideNode>();
        if (cleanTest)
        {
#if DEBUG
            PreferencesFactory.DeleteKey(nextGuideKey);
            PreferencesFactory.DeleteKey(isGuideKey);
            PreferencesFactory.Save();
#else
            GameDebug.LogWarning("A guide's test clean-up runs in debug builds only; guide " + Text(type) + " keeps its progress");
#endif
        }
        guideNodes.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        if (IsFinished)
            IsEnable = false;
        else if (isOnlyOne)
        {
            SetFinished();
            IsEnable = true;
        }
        else
            IsEnable = true;
    }

    public static string NextKey(int type) => KPREFSKEYHEAD + Text(type) + ".nextnode";

    public static string FinishedKey(int type) => KPREFSKEYHEAD + Text(type) + ".isfinished";

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- the finished flag ----

    public static bool GetGuideState(int type) => PreferencesFactory.GetBool(FinishedKey(type));

    public static bool IsMasterGuideFinished() => GetGuideState(1);

    public static void SetFinished(int type, bool isFinish)
    {
        PreferencesFactory.SetBool(FinishedKey(type), isFinish);
        PreferencesFactory.Save();
        GameDebug.Info("Guide " + Text(type) + (isFinish ? " is marked finished" : " is marked to run again"));
    }

    public void SetFinished()
    {
        IsEnable = false;
        if (PreferencesFactory.GetBool(isGuideKey))
            return;
        GameDebug.Info("Guide " + Text(GuideType) + " is finished");
        PreferencesFactory.SetBool(isGuideKey, true);
        PreferencesFactory.Save();
    }

    // ---- nodes ----

    public GuideNode? GetById(int id)
    {
        foreach (GuideNode n in guideNodes)
        {
            if (n.Id == id)
                return n;
        }
        return null;
    }

    /// <summary>Some node of the guide has exactly this target.</summary>
    public bool IsCuid(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return false;
        foreach (GuideNode n in guideNodes)
        {
            if (n.target == key)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The resume point of an interrupted guide: the saved node, moved back to the nearest earlier restart node and
    /// on to its "goToNode"; returns the nodes whose actions are to be replayed first (null for none).
    /// </summary>
    public List<GuideNode>? Init()
    {
        if (!IsEnable)
            return null;
        int id = PreferencesFactory.GetInt(nextGuideKey, 0);
        if (id == 0)
            return null;
        GuideNode? node = GetById(id);
        if (node == null)
            return null;
        if (!node.isStart)
        {
            for (int i = guideNodes.Count - 1; i >= 0; i--)
            {
                GuideNode n = guideNodes[i];
                if (n.Id < id && n.isStart)
                {
                    node = n;
                    break;
                }
            }
        }
        if (node.goToNode != 0 && GetById(node.goToNode) is { } jump)
            node = jump;
        PreferencesFactory.SetInt(nextGuideKey, node.Id);
        PreferencesFactory.Save();
        if (node.preposeNodes is not { Length: > 0 } ids)
            return null;
        var replay = new List<GuideNode>();
        foreach (int pid in ids)
        {
            // an id that names no node is skipped
            if (GetById(pid) is { } p)
                replay.Add(p);
        }
        return replay;
    }

    public GuideNode? GetNextGuideNode()
    {
        if (guideNodes.Count == 0 || !IsEnable)
            return null;
        int id = PreferencesFactory.GetInt(nextGuideKey, 0);
        if (id != 0 && GetById(id) is { } n)
            return n;
        return guideNodes[0];
    }

    /// <summary>Records that <paramref name="finished"/> is done: the next node, or null when the guide ended.</summary>
    public GuideNode? CurrentFinishedAndGetNext(GuideNode? finished)
    {
        if (!IsEnable)
            return null;
        GuideNode? next = null;
        if (finished != null)
        {
            for (int i = 0; i < guideNodes.Count - 1; i++)
            {
                if (guideNodes[i].Id == finished.Id)
                {
                    next = guideNodes[i + 1];
                    PreferencesFactory.SetInt(nextGuideKey, next.Id);
                    break;
                }
            }
        }
        if (IsForceFinished(next))
        {
            SetFinished();
            next = null;
        }
        PreferencesFactory.Save();
        return next;
    }

    /// <summary>The guide ends before <paramref name="next"/>: none is left, or it is at or past the first "fine" node.</summary>
    public bool IsForceFinished(GuideNode? next)
    {
        if (next == null)
            return true;
        foreach (GuideNode n in guideNodes)
        {
            if (n.fine)
                return next.Id >= n.Id;
        }
        return false;
    }
}
