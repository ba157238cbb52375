namespace Veltaro.UI.Components;

/// <summary>
/// The draw order of every dialog and of the layers around them, in one table (canvas sort orders; higher draws
/// on top and is the one Esc closes first). Equal orders draw in hierarchy order.
/// </summary>
public static class DialogOrder
{
    /// <summary>The info bubble next to a tapped icon: over the panels, under the modal dialogs.</summary>
    public const int Bubble = UiKit.DialogSortingOrder - 20;

    /// <summary>The building dialog: under the dialogs it opens (star raise, recipe information).</summary>
    public const int Building = UiKit.DialogSortingOrder - 10;

    /// <summary>The star-up dialog, opened over the building dialog.</summary>
    public const int UpStar = UiKit.DialogSortingOrder;

    /// <summary>The factory removal dialog, opened over the building dialog.</summary>
    public const int RemoveFactory = UiKit.DialogSortingOrder;

    /// <summary>The country screen's build, unlock and recipe dialogs.</summary>
    public const int Country = UiKit.DialogSortingOrder;

    /// <summary>The sale of a product, opened over the warehouse.</summary>
    public const int Sale = UiKit.DialogSortingOrder + 2;

    /// <summary>The science dialog, with the country screen's dialogs.</summary>
    public const int Science = UiKit.DialogSortingOrder;

    /// <summary>The study speed-up and tech-point dialogs, opened over the science dialog.</summary>
    public const int OverScience = UiKit.DialogSortingOrder + 5;

    // ---- the leaders' dialogs opened over the manager, the appointment list and the building dialog ----

    /// <summary>The dismissal dialogs and a leader's factory list, over the appointment list and the building dialog.</summary>
    public const int LeaderDismissal = UiKit.DialogSortingOrder + 4;

    /// <summary>A leader's card and the newly granted leaders, over the hire dialog.</summary>
    public const int LeaderCard = UiKit.DialogSortingOrder + 6;

    /// <summary>The skills of one type, opened from any skill tile, over every other leader dialog.</summary>
    public const int LeaderSkills = UiKit.DialogSortingOrder + 7;
    /// <summary>The news of the country map, and the overview of the buildings.</summary>
    public const int News = UiKit.DialogSortingOrder + 3;

    /// <summary>The mobile-number binding: its information dialog, and the binding dialog over it.</summary>
    public const int BindMobileInfo = UiKit.DialogSortingOrder + 4;

    public const int BindMobile = UiKit.DialogSortingOrder + 6;

    /// <summary>The message box: over every other dialog, so a question asked from a dialog shows in front of it.</summary>
    public const int Message = UiKit.DialogSortingOrder + 10;

    /// <summary>The star and level-up effects that fly over the dialogs (the effect manager's canvas).</summary>
    public const int Effects = UiKit.DialogSortingOrder + 20;

    /// <summary>The guide overlay: over the dialogs and effects it points into, under the module flight it waits for.</summary>
    public const int Guide = UiKit.DialogSortingOrder + 25;

    /// <summary>The icon of a newly opened module, shown in the middle and flown to its button, over the dialogs.</summary>
    public const int ModuleFlight = UiKit.DialogSortingOrder + 30;

    /// <summary>The test advert.</summary>
    public const int Advert = UiKit.DialogSortingOrder + 50;

    /// <summary>Flying rewards.</summary>
    public const int Flying = UiKit.DialogSortingOrder + 60;

    /// <summary>Floating texts.</summary>
    public const int Tell = UiKit.DialogSortingOrder + 100;

    /// <summary>Toasts, over everything.</summary>
    public const int Tips = UiKit.DialogSortingOrder + 200;

    /// <summary>The production-line dialog, with the country screen's dialogs.</summary>
    public const int ProductLine = UiKit.DialogSortingOrder;
    /// <summary>The settings dialog: over the screen's dialogs, under the message box.</summary>
    public const int Settings = UiKit.DialogSortingOrder + 6;

    /// <summary>The language list, opened over the settings.</summary>
    public const int OverSettings = UiKit.DialogSortingOrder + 7;
    // ---- offline income, advert prizes, boosts and status ----

    /// <summary>The boost, status and industry-buff dialogs of the head-up layer.</summary>
    public const int Boost = UiKit.DialogSortingOrder + 3;

    /// <summary>The advert prize offer (rage, industry chain): over the boost dialogs.</summary>
    public const int AdvertPrize = UiKit.DialogSortingOrder + 4;

    /// <summary>The offline-income dialog: over the country screen's dialogs, under the message box and the advert.</summary>
    public const int Offline = UiKit.DialogSortingOrder + 6;

    // ---- props and prizes ----

    /// <summary>The props dialog, with the country screen's dialogs.</summary>
    public const int Props = UiKit.DialogSortingOrder;

    /// <summary>The instant-cash offer, opened over the dialog whose price was short (building, build, unlock, tech points).</summary>
    public const int InstantCash = UiKit.DialogSortingOrder + 6;

    /// <summary>The timed, leader and prop prize dialogs and the daily coins, with the country screen's dialogs.</summary>
    public const int Prize = UiKit.DialogSortingOrder + 1;
}
