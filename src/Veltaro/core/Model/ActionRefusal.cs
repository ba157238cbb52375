namespace Veltaro;

/// <summary>Why an action of the model did not happen; <see cref="None"/> when it did.</summary>
public enum ActionRefusal
{
    /// <summary>Done (or, for a quote, would be done now).</summary>
    None = 0,

    /// <summary>Not possible as asked: no factory, a target outside the range, a locked or built plot, a closed factory; nothing paid.</summary>
    NotPossible = 1,

    /// <summary>The money does not cover the price (or the price names no currency); nothing paid.</summary>
    NotEnoughMoney = 2,

    /// <summary>Fully grown: the maximum level of the last star; nothing paid.</summary>
    MaxLevel = 3,

    /// <summary>At the maximum level with a higher star to come: the next step is the star raise; nothing paid.</summary>
    StarRaiseDue = 4,

    /// <summary>It was done before (an unlocked plot or area); nothing paid.</summary>
    AlreadyDone = 5,

    /// <summary>What there is of it is all held for orders; nothing taken.</summary>
    Reserved = 6,
}
