/*
 * Builds a small country entirely from sample XML held in memory, then times the periodic work of
 * the task list, the bounty panel and the task hints on it. Setup runs in a fixed order: engine
 * and static state, samples, player, built plots, finished flags, and last the two panels, which
 * are shown and stepped before their state is checked. The benchmarks share that one country and
 * the static sample manager, so each must leave the task statuses as it found them. Cleanup drops
 * the static state before disposing of the host.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Bounty.Components;
using Veltaro.Engine;
using Veltaro.Tasks.Components;

namespace Veltaro.Bench;

/// <summary>
/// The task list's 0.35 s pass and the bounty panel's 0.1 s refresh, both shown, over a country of 30 built plots:
/// 24 tasks (3 finished, 21 open of every kind, none of them met, so a pass changes nothing) and a bounty chain of
/// 10 tasks with 4 requirements each (the first two collected, the third current). Also the hint check, with a task to collect
/// and with none (every open goal tested). Each should take well under 50 µs and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TaskBench
{
    /// <summary>
    /// Must be even and at most 200: Setup gives each of two areas Plots / 2 deeds, so 31 would
    /// still build 30, and deed sids leave room for 100 per area.
    /// </summary>
    public const int Plots = 30;

    private TestHost _host = null!;
    private TaskGrid _grid = null!;
    private BountyTaskPanel _bounty = null!;
    private Country _country = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        // These statics belong to the process and not to the host, so what an earlier run left is
        // cleared before anything is loaded.
        Game.ResetStatics();
        PreferencesFactory.Unload();
        GlobalLocalisation.ResetState();
        SampleFactory.RegisterTypes();
        // Set before the samples create the country, whose taskManager is cast to TaskManager
        // further down.
        Country.ManagerFactory = new GameCountryManagers();
        new GameObject("gm").AddComponent<GameManager>();

        var xml = new StringBuilder("<samples>\n");
        xml.Append("<sample class=\"Veltaro.Money\" sid=\"79701\" defaultValue=\"5000\"/>\n");
        for (int p = 0; p < 8; p++)
            xml.Append($"<sample class=\"Veltaro.Product\" sid=\"{39701 + p}\" price=\"79701,{2 + p}\" fromCountryId=\"69701\"/>\n");
        for (int f = 0; f < 4; f++)
        {
            // Each factory has its own pair of products: for f = 1, recipe 89703 makes four of
            // 39703 from nothing, and recipe 89704 turns three of those into one 39704.
            int a = 39701 + 2 * f, b = a + 1;
            xml.Append($"<sample class=\"Veltaro.Recipe\" sid=\"{89701 + 2 * f}\" products=\"{a},4\" cycleSeconds=\"4\"/>\n");
            xml.Append($"<sample class=\"Veltaro.Recipe\" sid=\"{89702 + 2 * f}\" rawMaterials=\"{a},3\" products=\"{b},1\" cycleSeconds=\"6\"/>\n");
            xml.Append($"<sample class=\"Veltaro.Factory\" sid=\"{49701 + f}\" levelRecipes=\"{89701 + 2 * f},0|{89702 + 2 * f},1\" unlockValue=\"79701,100\" levelUpCost=\"79701,10\" costCurveId=\"59701\" recipeCurveId=\"59702\" starCurveId=\"59703\" stepCurveId=\"59704\"/>\n");
        }
        xml.Append("<sample class=\"Veltaro.BuildingCostCurve\" sid=\"59701\" points=\"0|1|2|3|4|5|6|7|8|9\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingRecipeCurve\" sid=\"59702\" points=\"1|2|3|4|5|6|7|8|9|10\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStarCurve\" sid=\"59703\" points=\"1,1,1|2,3,2|5,9,2\"/>\n");
        xml.Append("<sample class=\"Veltaro.BuildingStepCurve\" sid=\"59704\" points=\"1,1,1|5,2,1\"/>\n");
        for (int area = 0; area < 2; area++)
        {
            var deedIds = new StringBuilder();
            for (int d = 0; d < Plots / 2; d++)
            {
                // Area 1, d = 3 gives sid 29804 at position 720,330. The sids collected here
                // become the area's deedIds, so both come from the same number.
                int sid = 29701 + area * 100 + d;
                deedIds.Append(d == 0 ? "" : ",").Append(sid);
                xml.Append($"<sample class=\"Veltaro.Deed\" sid=\"{sid}\" unlockValue=\"79701,0\" position=\"{d * 240},{area * 330}\"/>\n");
            }
            xml.Append($"<sample class=\"Veltaro.Area\" sid=\"{19701 + area}\" unlockValue=\"79701,0\" deedIds=\"{deedIds}\"/>\n");
        }
        // The factory and area ids are written out by hand and must follow the loops above: four
        // factories, two areas.
        xml.Append("<sample class=\"Veltaro.Country\" sid=\"69701\" moneyId=\"79701\" factoryIds=\"49701,49702,49703,49704\" areaIds=\"19701,19702\" _startUnlocked=\"true\"/>\n");
        xml.Append("<sample class=\"Veltaro.Reward\" sid=\"99701\" coinsValue=\"10\" techValue=\"2\"/>\n");
        // tasks: every kind, targets out of reach
        for (int t = 0; t < 24; t++)
        {
            // The 24 tasks cycle through five types: t = 6 is type 2 and names factory 49703.
            // Types 1 to 4 come five times, type 5 four times.
            int type = 1 + t % 5;
            string goal = type switch
            {
                1 => "value=\"99\"",
                2 => $"factoryId=\"{49701 + t % 4}\" factoryStar=\"2\" factoryLevel=\"9\" value=\"3\"",
                3 => $"productId=\"{39701 + t % 8}\" value=\"1E9\"",
                4 => "value=\"1E12\"",
                _ => "value=\"1E9\"",
            };
            xml.Append($"<sample class=\"Veltaro.Task\" sid=\"{109701 + t}\" taskType=\"{type}\" countryId=\"69701\" rewardId=\"99701\" {goal}/>\n");
        }
        // the chain: 4 requirements each, every recipe of every factory
        for (int b = 0; b < 10; b++)
        {
            var relies = new StringBuilder();
            for (int r = 0; r < 4; r++)
            {
                // Because 4 is even, (b + r) % 2 has the same parity as f, so a factory is paired
                // with the same recipe in every task: 49701 with 89701, 49702 with 89704, 49703
                // with 89705, 49704 with 89708. Only their order shifts with b.
                int f = (b + r) % 4;
                relies.Append(r == 0 ? "" : "|").Append(89701 + 2 * f + (b + r) % 2).Append(',').Append(49701 + f);
            }
            // Each task names the one before it as its prefix: b = 1 points to 109801, while b = 0
            // has 0 for none. Stars rise every second task, from 1 to 5.
            xml.Append($"<sample class=\"Veltaro.BountyTask\" sid=\"{109801 + b}\" formCountry=\"69701\" prefixBountyTaskId=\"{(b == 0 ? 0 : 109800 + b)}\" star=\"{1 + b / 2}\" bountyTaskRelies=\"{relies}\" rewardId=\"99701\"/>\n");
        }
        xml.Append("</samples>\n");
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("tasks.txt", Encoding.UTF8.GetBytes(xml.ToString())));
        Sample.ItemManager = samples;
        // Bad sample data stops the run here instead of letting it time an empty country.
        if (!samples.InternalInitialize())
            throw new InvalidOperationException(samples.LoadError);
        samples.SetGetSelectet<Country>(69701);
        Game.player = Player.CreateSingleton();

        _country = samples.Get<Country>(69701)!;
        long now = Math.Max(1, Game.GetTimeMillis());
        int i = 0;
        foreach (Area a in _country.Areas)
        {
            foreach (Deed deed in a.Deeds)
            {
                deed.IsUnlocked = true;
                Factory factory = _country.Factories[i % 4];
                factory.IsUnlocked = true;
                if (!deed.Construct(_country, factory, now, pricePaid: true))
                    throw new InvalidOperationException("plot " + deed.sid + " not built");
                // Levels run 1 to 9 over the plots while factories rotate by four, so level 9
                // falls on plots 8, 17 and 26, each with a different factory. That keeps the type
                // 2 goals, which ask for level 9 and a value of 3, out of reach.
                deed.building.level = 1 + i % 9;
                i++;
            }
        }
        var tasks = (TaskManager)_country.taskManager!;
        // The same first three tasks are toggled by HintScan, so the two counts must change
        // together.
        for (int t = 0; t < 3; t++)
            tasks.Tasks[t].Status = TaskStatus.Finished;
        samples.Get<BountyTask>(109801)!.IsFinish = true;
        samples.Get<BountyTask>(109802)!.IsFinish = true;

        TaskPanel list = TaskPanel.Build();
        _bounty = BountyTaskPanel.Build();
        _host.Step(3);
        list.Show();
        _host.Step(5);
        _grid = list.taskGrid!;
        if (_grid.taskBarDic.Count != 24)
            throw new InvalidOperationException("the list shows " + _grid.taskBarDic.Count + " bars");
        // Created after the first two tasks are marked finished, so 109803 must come out as
        // current; the check below proves the chain was linked as intended.
        var chain = new BountyTaskManager(_country);
        if (chain.BountyTasks.Count != 10 || chain.currentBountyTask?.sid != 109803)
            throw new InvalidOperationException("the chain is " + chain.BountyTasks.Count + " long");
        _bounty.Show(chain);
        _host.Step(5);
        // First-call costs are spent here, before measuring starts.
        for (int k = 0; k < 3; k++)
        {
            TaskPass();
            BountyRefresh();
            HintCheck();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sample.ItemManager = null;
        PreferencesFactory.Unload();
        _host.Dispose();
    }

    /// <summary>The task list's pass with nothing to change.</summary>
    [Benchmark]
    public void TaskPass() => _grid.Pass();

    /// <summary>The bounty panel's refresh: every task's requirements worked out, tabs and rows unchanged.</summary>
    [Benchmark]
    public void BountyRefresh() => _bounty.Refresh();

    /// <summary>The hint check with a task waiting to be collected.</summary>
    [Benchmark]
    public void HintCheck() => TaskHints.CheckTasks(_country);

    /// <summary>The hint check with none waiting: every open task's goal tested, none met.</summary>
    [Benchmark]
    public void HintScan()
    {
        // Reopening the three finished tasks leaves nothing to collect, so the check has to test
        // the goals. They are set back to Finished afterwards because HintCheck needs them
        // waiting; the six status writes are part of the measured time.
        IReadOnlyList<Task> tasks = ((TaskManager)_country.taskManager!).Tasks;
        for (int t = 0; t < 3; t++)
            tasks[t].Status = TaskStatus.Processing;
        TaskHints.CheckTasks(_country);
        for (int t = 0; t < 3; t++)
            tasks[t].Status = TaskStatus.Finished;
    }
}
