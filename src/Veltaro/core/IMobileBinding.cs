namespace Veltaro;

/// <summary>The account's mobile binding as the plot-unlock guide sees it.</summary>
public interface IMobileBinding
{
    /// <summary>The account service's app configuration allows binding a mobile number.</summary>
    bool isBindingEnabled { get; }

    /// <summary>The player's mobile number is bound already.</summary>
    bool isMobileBound { get; }

    /// <summary>The dialog explaining the binding can be opened.</summary>
    bool hasInfoDialog { get; }

    /// <summary>Opens the dialog explaining the binding (the daily coins' button opens it for a player not bound yet).</summary>
    void ShowInfoDialog() => GameDebug.Log("The mobile binding has no information dialog to show");
}
