/*
 * Puts the task list in a dialog. Build makes the scroll view, the bar template and the empty
 * notice and hands them to a TaskGrid, which runs the list by itself; from GameSetup to
 * GameDestroy the panel passes language changes on to it.
 */
namespace Veltaro.Tasks.Components;

/// <summary>The task list of the selected country (<see cref="TaskGrid"/>), opened and closed by the module bar's tasks button.</summary>
public sealed class TaskPanel : GameDialog<TaskPanel>
{
    public TaskGrid? taskGrid;

    protected override void GameSetup()
    {
        base.GameSetup();
        // Keeps a grid that is already set; otherwise the search takes inactive children too.
        taskGrid ??= gameObject.GetComponentInChildren<TaskGrid>(true);
        GameManager.SafeAddListener<LocalisationChangedMessage>(HandleLocalisationChanged);
    }

    protected override void GameDestroy()
    {
        GameManager.SafeRemoveListener<LocalisationChangedMessage>(HandleLocalisationChanged);
        base.GameDestroy();
    }

    public bool HandleLocalisationChanged(BaseMessage message)
    {
        // Rewrites the texts of the living bars in place, so their order and number stay as they
        // are.
        taskGrid?.Upstatus();
        return true;
    }

    public static TaskPanel Build(GameObject? parent = null) =>
        DialogShell.Build<TaskPanel>("TaskPanel", parent, DialogOrder.Science, new Vector2(700, 1000), "task.Title", (shell, panel) =>
        {
            RectTransform body = shell.Body();
            RectTransform view = UiKit.Box(body.gameObject, "Rows", new Vector2(670, 880));
            view.gameObject.AddComponent<LayoutElement>().preferredHeight = 880;
            (ScrollRect scroll, RectTransform content) = UiKit.ScrollColumn(view, 12, new RectOffset(6, 6, 6, 6));
            TaskGrid grid = content.gameObject.AddComponent<TaskGrid>();
            grid.scrollRect = scroll;
            // the template waits, inactive, beside the list
            TaskBar template = TaskBar.Build(view.gameObject, "TaskBarTemplate");
            template.gameObject.SetActive(false);
            // Parented to the view, not to the content: the grid counts the content's children to
            // find its border and to tell whether the list is empty.
            grid.barTemplate = template;
            Text none = UiKit.Label(view.gameObject, "NoTask", string.Empty, key: "task.NoTask");
            none.rectTransform.sizeDelta = new Vector2(600, 120);
            grid.notaskObject = none.gameObject;
            panel.taskGrid = grid;
        });
}
