using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tasks.Components;

/// <summary>The task list and its module button.</summary>
[FeatureTemplate("TaskPanel", TemplateMade.ByScene)]
public sealed class TaskFeature : IGameFeature
{
    public int Order => 100;
    public void RegisterTemplates(GameSceneNames scenes) => TaskTemplates.Register();

    public void WireHud(CountryHud hud)
    {
        if (hud.bottomBar == null)
            return;
        // the tasks' button opens and closes the task list; its badge shows while a task waits to be collected
        OnClickShowTaskPanel? tasks = null;
        Button taskButton = hud.bottomBar.AddModule(GameModule.Achievements, ModuleArt.NameKey(GameModule.Achievements),
            () => tasks?.OnClick(), OnClickShowTaskPanel.HasFinishedTasks);
        tasks = taskButton.gameObject.AddComponent<OnClickShowTaskPanel>();
    }
}
