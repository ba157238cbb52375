namespace Veltaro;

/// <summary>What one row of a reward list shows: icon, name, amount, the two info texts of its bubble, and its leader.</summary>
public sealed class RewardItem
{
    public Sprite? icon;
    public string name;
    public string info;
    public string infoTwo;
    public string count;

    /// <summary>A leader made from the row's template (leader rows only).</summary>
    public Leader? leader;

    /// <summary>The template of a leader row, whose card a tap shows.</summary>
    public LeaderTemplate? leaderTemplate;

    public RewardItem(Sprite? icon, string? name, string? info, string? infoTwo, string? count)
    {
        this.icon = icon;
        this.name = name ?? string.Empty;
        this.info = info ?? string.Empty;
        this.infoTwo = infoTwo ?? string.Empty;
        this.count = count ?? string.Empty;
    }

    public override string ToString() => name + " " + count;
}
