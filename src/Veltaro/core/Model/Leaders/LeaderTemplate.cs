namespace Veltaro;

/// <summary>
/// A leader that can be hired or granted: up to five skill slots, each empty, a skill sid, or a weighted draw
/// written "sid,sid,sid:weight,weight,weight"; the country and the factories the leader may run; whether the
/// player may dismiss it (<see cref="typeId"/> 1).
/// </summary>
public sealed class LeaderTemplate : Sample
{
    public string skillId_1 = string.Empty;
    public string skillId_2 = string.Empty;
    public string skillId_3 = string.Empty;
    public string skillId_4 = string.Empty;
    public string skillId_5 = string.Empty;

    /// <summary>The country the leader works in; 0 = the country selected when the leader is made.</summary>
    public int countryId;

    /// <summary>Above 0: only factories of this type.</summary>
    public int factoryTypeId;

    /// <summary>Non-empty: only these factories.</summary>
    public int[] factoryIds = [];

    /// <summary>1: the leader can be dismissed.</summary>
    public int typeId = 1;

    // one host's random source of the draws
    private sealed class Draws
    {
        public Func<float> Random = DefaultRandom;
    }

    /// <summary>The uniform random source of the weighted draws, in [0, 1); tests seed it.</summary>
    public static Func<float> Random { get => GameContext.Current.Part<Draws>().Random; set => GameContext.Current.Part<Draws>().Random = value; }

    private Veltaro.Engine.Sprite? _iconSprite;

    public override string IdentifierBasePrefs => "LT";

    public static float DefaultRandom() => GameContext.Current.Random.NextSingle();

    /// <summary>The slots in order.</summary>
    public string[] Slots => [skillId_1, skillId_2, skillId_3, skillId_4, skillId_5];

    /// <summary>The template's portrait at size "a".</summary>
    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon + "a");

    /// <summary>The template's portrait at a size ("a", "b", "c"); not kept.</summary>
    public Veltaro.Engine.Sprite? GetIcon(string size) => ResManager.GetIcon<LeaderTemplate>(_icon + size);

    /// <summary>
    /// Makes a leader of this template (no id yet): the name, description and icon keys, one skill per slot drawn
    /// in order, never two of one type (a later slot draws only types not yet drawn), the country (the selected one
    /// for 0), the factory limits and whether it can be dismissed. Its effects are worked out here, once.
    /// </summary>
    public Leader Create(IReadOnlyList<LeaderSkill> allSkills, int selectedCountryId)
    {
        var skip = new List<int>();
        var drawn = new List<int>();
        foreach (string slot in Slots)
        {
            if (string.IsNullOrWhiteSpace(slot))
                continue;
            int id = ParseSkillId(slot, skip);
            if (id == 0)
                continue;
            LeaderSkill? skill = FindSkill(allSkills, id);
            if (skill == null)
            {
                GameDebug.LogError("Invalid skill id " + id.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            drawn.Add(id);
            foreach (LeaderSkill s in allSkills)
            {
                if (s.SkillType == skill.SkillType && !skip.Contains(s.sid))
                    skip.Add(s.sid);
            }
        }
        var leader = new Leader
        {
            name = _name ?? string.Empty,
            desc = _info ?? string.Empty,
            icon = _icon ?? string.Empty,
            skillIds = drawn.ToArray(),
            countryId = countryId != 0 ? countryId : selectedCountryId,
            factoryTypeId = factoryTypeId,
            factoryIds = factoryIds is { Length: > 0 } ? (int[])factoryIds.Clone() : [],
            deletable = typeId == 1,
        };
        return leader;
    }

    private static LeaderSkill? FindSkill(IReadOnlyList<LeaderSkill> skills, int sid)
    {
        foreach (LeaderSkill s in skills)
        {
            if (s.sid == sid)
                return s;
        }
        return null;
    }

    /// <summary>
    /// Draws one slot: an integer is that sid (0 when skipped); "sids:weights" pairs the two comma lists by position
    /// (up to the shorter), drops skipped sids and picks each candidate with probability weight / total; anything
    /// else, or nothing left, is 0.
    /// </summary>
    public static int ParseSkillId(string? text, IReadOnlyCollection<int> skipIds)
    {
        string t = text?.Trim() ?? string.Empty;
        if (t.Length == 0)
            return 0;
        if (StringHelper.IsInteger(t))
        {
            if (!int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int single))
                return 0;
            return skipIds.Contains(single) ? 0 : single;
        }
        string[] parts = t.Split(':');
        if (parts.Length != 2)
            return 0;
        int[]? ids = IntList(parts[0]);
        int[]? weights = IntList(parts[1]);
        if (ids == null || weights == null)
            return 0;
        int n = Math.Min(ids.Length, weights.Length);
        var candidates = new List<(int Sid, int Weight)>(n);
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            if (skipIds.Contains(ids[i]) || weights[i] < 0)
                continue;
            candidates.Add((ids[i], weights[i]));
            total += weights[i];
        }
        if (candidates.Count == 0)
            return 0;
        foreach ((int sid, int weight) in candidates)
        {
            float r = Random();
            if (r < 0f || r >= 1f || float.IsNaN(r))
                r = 0f;
            if ((long)(r * total) < weight)
                return sid;
            total -= weight;
        }
        return 0;
    }

    private static int[]? IntList(string text)
    {
        string[] items = text.Split(',');
        var list = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (!int.TryParse(items[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out list[i]))
                return null;
        }
        return list;
    }
}
