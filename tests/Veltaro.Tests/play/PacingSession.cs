using System.Globalization;
using Veltaro.Engine;
using Veltaro.Leaders.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// An hour of the shipped game played at a person's pace: the scripted player takes a turn every 15 s (it builds,
/// unlocks and levels up through the country screen, never through an advert), and between turns it does what a
/// new player does once a thing is on offer: collects finished tasks, delivers covered orders, hires a leader with
/// each contract it holds, studies the first science it can afford. Records the minute each milestone is first met.
/// </summary>
public sealed record PacingSession(IReadOnlyDictionary<string, float> MetAt, IReadOnlyList<string> Errors)
{
    public const float Minutes = 60;

    public static readonly string[] Milestones =
    [
        "2 buildings", "8 buildings", "warehouse", "timed prize", "science", "first study", "rush", "leaders",
        "first leader", "second leader", "third leader", "first order delivered", "product lines", "world",
        "second country reachable",
    ];

    /// <summary>The minute a milestone was met, or -1 when it was not within the hour.</summary>
    public float Minute(string milestone) => MetAt.TryGetValue(milestone, out float m) ? m : -1;

    internal static PacingSession Play()
    {
        using CountryPlay play = new CountryPlay(seed: FirstHoursPlay.Seed).Start();
        play.Fast();
        EngineCore.DrawsFrames = false;
        var player = new ScriptedPlayer(play);
        var met = new Dictionary<string, float>();
        void Met(string what, bool now)
        {
            if (now)
                met.TryAdd(what, player.Clock / 60f);
        }

        Country country = play.Country;
        TaskManager tasks = (TaskManager)country.taskManager!;
        while (player.Clock < Minutes * 60)
        {
            player.Play(15, turnSeconds: 15);
            foreach (Task done in tasks.GetTasks(TaskStatus.Finished))
                tasks.Award(done, false);
            foreach (Order order in OrderManager.GetProcessingOrders(country.sid))
            {
                if (order.IsFinished() && order.DeliveryAndSetArchive(false))
                {
                    order.Reward?.Award(false);
                    OrderManager.TryProcessingNext(Game.GetTimeMillis(), country.sid);
                    Met("first order delivered", true);
                }
            }
            Player p = Game.player!;
            if (Player.IsModuleUnlocked(GameModule.LeaderManagement))
            {
                while (p.Leaders >= (Game.cfg?.defaultContractCount ?? 1) && ObtainLeaderPanel.OnCilckContractExtract(null, null) != null)
                    play.CloseAnnouncements();
            }
            if (Player.IsModuleUnlocked(GameModule.Science) && country.scienceManager is ScienceManager tree)
            {
                Science? next = tree.Sciences.FirstOrDefault(s => tree.CheckStudy(s, p.TechValue) == StudyBlock.None);
                if (next != null && tree.Study(next, p).Done)
                    Met("first study", true);
            }
            play.CloseAnnouncements();

            Met("2 buildings", play.BuiltPlots >= 2);
            Met("8 buildings", play.BuiltPlots >= 8);
            Met("warehouse", Player.IsModuleUnlocked(GameModule.Warehouse));
            Met("timed prize", Player.IsModuleUnlocked(GameModule.TimedFreePrize));
            Met("science", Player.IsModuleUnlocked(GameModule.Science));
            Met("rush", Player.IsModuleUnlocked(GameModule.RageWorking));
            Met("leaders", Player.IsModuleUnlocked(GameModule.LeaderManagement));
            int leaders = LeaderManager.Inst.GetLeaders().Count;
            Met("first leader", leaders >= 1);
            Met("second leader", leaders >= 2);
            Met("third leader", leaders >= 3);
            Met("product lines", Player.IsModuleUnlocked(GameModule.ProductLine));
            bool world = Player.IsModuleUnlocked(GameModule.World);
            Met("world", world);
            Met("second country reachable", world && Sample.ItemManager?.GetSelected<World>() is { } w && p.Coins >= w.UnlcokCountryCoins);
        }
        return new PacingSession(met, play.Errors.Snapshot());
    }

    public override string ToString() =>
        string.Join(", ", Milestones.Select(m => m + " " + (Minute(m) < 0 ? "never" : Minute(m).ToString("0.0", CultureInfo.InvariantCulture))));
}
