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
}
