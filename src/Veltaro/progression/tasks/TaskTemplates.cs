/*
 * Registers a factory that returns a newly built task dialog.
 */
namespace Veltaro.Tasks.Components;

/// <summary>The task list's dialog.</summary>
public static class TaskTemplates
{
    public static void Register() => Prefabs.Register("TaskPanel", () => TaskPanel.Build().gameObject);
}
