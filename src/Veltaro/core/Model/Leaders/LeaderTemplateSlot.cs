namespace Veltaro;

/// <summary>
/// One skill slot of a template as a card shows it before any leader is made: a fixed skill, or the skills a
/// weighted draw may give (candidates of weight 0 cannot be drawn and are left out; neither are the types an
/// earlier fixed slot already gave, since a leader never gets two skills of one type).
/// </summary>
public sealed record LeaderTemplateSlot(bool Drawn, IReadOnlyList<LeaderSkill> Candidates)
{
    /// <summary>
    /// The template's slots in order; an empty slot, a slot naming no known skill and a draw with nothing left are
    /// not listed. Nothing is drawn.
    /// </summary>
    public static List<LeaderTemplateSlot> Of(LeaderTemplate template, IReadOnlyList<LeaderSkill> allSkills)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(allSkills);
        var byId = new Dictionary<int, LeaderSkill>();
        foreach (LeaderSkill s in allSkills)
            byId.TryAdd(s.sid, s);
        var fixedTypes = new HashSet<LeaderSkillType>();
        var slots = new List<LeaderTemplateSlot>();
        foreach (string slot in template.Slots)
        {
            string t = slot?.Trim() ?? string.Empty;
            if (t.Length == 0)
                continue;
            if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int single))
            {
                if (byId.TryGetValue(single, out LeaderSkill? s) && fixedTypes.Add(s.SkillType))
                    slots.Add(new LeaderTemplateSlot(false, [s]));
                continue;
            }
            string[] parts = t.Split(':');
            if (parts.Length != 2)
                continue;
            string[] ids = parts[0].Split(','), weights = parts[1].Split(',');
            var candidates = new List<LeaderSkill>();
            for (int i = 0; i < Math.Min(ids.Length, weights.Length); i++)
            {
                if (!int.TryParse(ids[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
                    || !int.TryParse(weights[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w))
                {
                    candidates.Clear();
                    break;
                }
                if (w > 0 && byId.TryGetValue(id, out LeaderSkill? s) && !fixedTypes.Contains(s.SkillType) && !candidates.Contains(s))
                    candidates.Add(s);
            }
            if (candidates.Count > 0)
                slots.Add(new LeaderTemplateSlot(true, candidates));
        }
        return slots;
    }
}
