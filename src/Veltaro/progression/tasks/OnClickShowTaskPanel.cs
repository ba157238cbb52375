namespace Veltaro.Tasks.Components;

/// <summary>The module bar's tasks button: opens the task list, or closes it when it is shown; its badge shows while a task waits to be collected.</summary>
public sealed class OnClickShowTaskPanel : Component
{
    public GameObject? hintObject;

    public void OnClick()
    {
        if (TaskPanel.Instance is not { } panel)
            return;
        Feedback.Ordinary();
        if (panel.IsDisplaying)
            panel.Close();
        else
            panel.Show();
    }

    /// <summary>The badge's condition (read once a frame by the module bar).</summary>
    public static bool HasFinishedTasks() => TaskHints.hasFinishedTasks;

    protected override void Update()
    {
        bool on = TaskHints.hasFinishedTasks;
        if (hintObject != null && hintObject.activeSelf != on)
            hintObject.SetActive(on);
    }
}
