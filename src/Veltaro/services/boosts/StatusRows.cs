namespace Veltaro.Status.Components;

/// <summary>
/// The rows of a status dialog for a country at a game-clock time: the header, one row per source of the boost,
/// and the total. The selling-price total is the sum of the rows above it (the chain buff and the science price
/// factor are not among them). The rage row shows the whole factor a rage applies (its multiplier cut to a whole
/// number, counted from 2 on); the science row shows only a factor between 0 and 1.
/// </summary>
public static class StatusRows
{
    public static string Title(StatusPanelType type) => type switch
    {
        StatusPanelType.RageDuration => "status.title.RageDuration",
        StatusPanelType.ScienceCycle => "status.title.ScienceCycle",
        StatusPanelType.Offline => "status.title.Offline",
        _ => "status.title.BuffEffectPrice",
    };

    /// <summary>The key of the sentence under the title that says what the boost does, in words.</summary>
    public static string Info(StatusPanelType type) => type switch
    {
        StatusPanelType.RageDuration => "status.info.RageDuration",
        StatusPanelType.ScienceCycle => "status.info.ScienceCycle",
        StatusPanelType.Offline => "status.info.Offline",
        _ => "status.info.BuffEffectPrice",
    };

    /// <summary>The whole factor a rage's duration gets from the permanent boost (1 when it cuts to 1 or less).</summary>
    public static int RageFactor(GameConfiguration cfg)
    {
        int f = EconomyMath.TruncateToInt(cfg.boostInfo?.rageDuration?.multiplier ?? 1f);
        return f >= 2 ? f : 1;
    }

    /// <summary>The share a science-cycle factor takes off study times, in percent; 0 unless 0 &lt; m &lt; 1.</summary>
    public static float SciencePercent(float m) => m > 0f && m < 1f ? (1f - m) * 100f : 0f;

    public static void Build(List<StatusRow> rows, StatusPanelType type, Country country, GameConfiguration cfg, long now)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(cfg);
        rows.Clear();
        string infinity = Feedback.Text("status.lbl.Infinity");
        rows.Add(new StatusRow(Feedback.Text("status.lbl.Upgrade"), string.Empty, Feedback.Text("status.lbl.Duration")));
        GameConfiguration.BoostInfo boosts = cfg.boostInfo ?? new GameConfiguration.BoostInfo();
        switch (type)
        {
            case StatusPanelType.BuffEffect:
            {
                float sum = 0f;
                float m = boosts.sellingPrice?.multiplier ?? 0f;
                if (m > 0f)
                {
                    rows.Add(new StatusRow("+", Feedback.Format("status.AlwaysBuffEffect", BoostNumber(m)), infinity));
                    sum += m;
                }
                CountryEffects e = country.Effects;
                if (now < e.Advert.deadline)
                {
                    float adv = country.GetAdvertSellingPriceMultiplier();
                    rows.Add(new StatusRow("+", Feedback.Format("status.AdvertBuffEffect", BoostNumber(adv)), Remaining(e.Advert.deadline, now),
                        StatusRowClock.Advert, e.Advert.deadline));
                    sum += adv;
                }
                foreach (TimedEffect p in e.Props)
                {
                    if (p.deadline <= now)
                        continue;
                    rows.Add(new StatusRow("+", Feedback.Format("status.BuffEffect", p.multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                        Remaining(p.deadline, now), StatusRowClock.Deadline, p.deadline));
                    sum += p.multiplier;
                }
                rows.Add(new StatusRow("=", Feedback.Format("status.BuffEffectCount", BoostNumber(sum)), string.Empty));
                break;
            }
            case StatusPanelType.RageDuration:
            {
                int f = RageFactor(cfg);
                if (f > 1)
                    rows.Add(new StatusRow("+", Feedback.Format("status.RageDuration", f), infinity));
                rows.Add(new StatusRow("=", Feedback.Format("status.RageDuration", f), string.Empty));
                break;
            }
            case StatusPanelType.ScienceCycle:
            {
                float m = boosts.scienceCycle?.multiplier ?? 1f;
                string p = SciencePercent(m).ToString("f0", System.Globalization.CultureInfo.InvariantCulture) + "%";
                if (m > 0f && m < 1f)
                    rows.Add(new StatusRow("-", Feedback.Format("status.ScienceCycle", p), infinity));
                rows.Add(new StatusRow("=", Feedback.Format("status.ScienceCycle", p), string.Empty));
                break;
            }
            case StatusPanelType.Offline:
            {
                float m = boosts.offlineRewards?.multiplier ?? 1f;
                if (m > 1f)
                    rows.Add(new StatusRow("+", Feedback.Format("status.Offline", BoostNumber(m)), infinity));
                rows.Add(new StatusRow("=", Feedback.Format("status.Offline", BoostNumber(Math.Max(1f, m))), string.Empty));
                break;
            }
        }
    }

    private static string BoostNumber(float v) => BoostText.Number(v);

    /// <summary>The whole seconds from <paramref name="now"/> to <paramref name="deadline"/> as "hh:mm:ss".</summary>
    public static string Remaining(long deadline, long now) => TimeHelper.ConvertToTimeString((deadline - now) / 1000, true);
}
