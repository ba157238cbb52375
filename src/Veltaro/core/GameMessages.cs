/*
 * Defines small message objects that announce changes in the game's state, such as counters,
 * buildings, unlocked plots and modules. The constructor fills the payload and its fields are
 * readonly, so a message can't be altered after it is made. Counter messages carry both the old
 * and the new value, which lets a receiver work out the change without keeping its own copy. The
 * two enums narrow a message down to a module or a kind of building change, while messages without
 * fields say only that something happened. ToString gives a short text form, in some types just
 * the type name.
 */
namespace Veltaro;

/// <summary>The game's feature modules, unlocked as the player progresses.</summary>
public enum GameModule
{
    Achievements = 0,
    Order = 1,
    Warehouse = 2,
    LeaderManagement = 3,
    TimedFreePrize = 4,
    LeaderPrize = 5,
    PropsPrize = 6,
    RageWorking = 7,
    IndustryBuff = 8,
    BountyTask = 9,
    ProductLine = 10,
    Science = 11,
    Props = 12,
    World = 13,
}

/// <summary>What changed on a building.</summary>
public enum BuildingMessage
{
    upLevel = 0,
    upStar = 1,
    Remove = 2,
    recipeChange = 3,
    stopWorking = 4,
    changeLeader = 5,
    refreshAll = 6,
    scienceChange = 7,
    rageEnd = 8,
}

/// <summary>An int counter of the player changed (coins, contracts, tech points).</summary>
public abstract class IntChangedMessage(int oldValue, int newValue) : BaseMessage
{
    /// <summary>
    /// The initializer reads the constructor parameter of the same name; method bodies such as
    /// ToString bind to this field instead, so the value is stored once.
    /// </summary>
    public readonly int oldValue = oldValue;
    public readonly int newValue = newValue;

    public override string ToString() => $"Old: {oldValue}, New: {newValue}";
}

/// <summary>
/// Adds nothing to the payload: the type alone tells a receiver which counter changed.
/// </summary>
public sealed class CoinsChangedMessage(int oldValue, int newValue) : IntChangedMessage(oldValue, newValue);

public sealed class ContractChangedMessage(int oldValue, int newValue) : IntChangedMessage(oldValue, newValue);

public sealed class TechValueChangedMessage(int oldValue, int newValue) : IntChangedMessage(oldValue, newValue)
{
    /// <summary>
    /// Reads the inherited fields, because a member takes precedence over a primary constructor
    /// parameter here.
    /// </summary>
    public override string ToString() => $"Old: {oldValue}, New {newValue}";
}

public sealed class MoneyChangedMessage : BaseMessage
{
    public readonly int moneyId;
    /// <summary>
    /// BigInteger has no fixed upper limit, so newValue minus oldValue can't overflow, unlike the
    /// int counters.
    /// </summary>
    public readonly BigInteger oldValue;
    public readonly BigInteger newValue;

    public MoneyChangedMessage(int moneyId, BigInteger oldValue, BigInteger newValue)
    {
        this.moneyId = moneyId;
        this.oldValue = oldValue;
        this.newValue = newValue;
        // Set on every instance here, so no sender has to remember it; the int counter messages
        // leave this inherited flag alone.
        DontShowInEditorLog = true;
    }

    public override string ToString() => $"MoneyId: {moneyId}, Old: {oldValue}, New: {newValue}";
}

public sealed class ProductCountChangedMessage : BaseMessage
{
    public readonly int productId;
    public readonly BigInteger oldValue;
    public readonly BigInteger newValue;

    public ProductCountChangedMessage(int productId, BigInteger oldValue, BigInteger newValue)
    {
        this.productId = productId;
        this.oldValue = oldValue;
        this.newValue = newValue;
        DontShowInEditorLog = true;
    }

    public override string ToString() => $"ProductId: {productId}, Old: {oldValue}, New: {newValue}";
}

/// <summary>A building changed; plot 0 means no particular plot.</summary>
public sealed class BuildingStateMessgae : BaseMessage
{
    public readonly int deedId;
    public readonly BuildingMessage state;

    /// <summary>
    /// Gives deedId 0 with refreshAll, the broadest form: no single plot and no single kind of
    /// change.
    /// </summary>
    public BuildingStateMessgae() : this(0, BuildingMessage.refreshAll) { }

    public BuildingStateMessgae(BuildingMessage state) : this(0, state) { }

    public BuildingStateMessgae(int deedId, BuildingMessage state)
    {
        this.deedId = deedId;
        this.state = state;
    }

    /// <summary>
    /// Prints neither deedId nor state, so two different building changes read the same as text.
    /// </summary>
    public override string ToString() => nameof(BuildingStateMessgae);
}

public sealed class DeedBuildMessage(int deedId) : BaseMessage
{
    public readonly int deedId = deedId;

    public override string ToString() => nameof(DeedBuildMessage);
}

public sealed class DeedUnlockMessage(int areaId, int deedId) : BaseMessage
{
    public readonly int areaId = areaId;
    public readonly int deedId = deedId;

    public override string ToString() => $"Area {areaId}, Deed {deedId}";
}

public sealed class AreaUnlockMessage(int areaId) : BaseMessage
{
    public readonly int areaId = areaId;

    public override string ToString() => $"Area {areaId}";
}

public sealed class CountryChangeStateMessage(int countryId) : BaseMessage
{
    public readonly int countryId = countryId;

    public override string ToString() => nameof(CountryChangeStateMessage);
}

public sealed class ReadyToRefreshWorldMessage : BaseMessage
{
    public override string ToString() => nameof(ReadyToRefreshWorldMessage);
}

public sealed class NewlyLeaderMessage : BaseMessage
{
    public override string ToString() => nameof(NewlyLeaderMessage);
}

public sealed class NewlyPropsMessage : BaseMessage
{
    public override string ToString() => nameof(NewlyPropsMessage);
}

public sealed class ModuleUnlockedMessage(GameModule module) : BaseMessage
{
    public readonly GameModule module = module;

    public override string ToString() => module.ToString();
}

/// <summary>
/// One type covers both ends of the flight, so a receiver must check the type field to tell Start
/// from End.
/// </summary>
public sealed class ModuleFlyingMessage(GameModule module, ModuleFlyingMessage.FlyType type) : BaseMessage
{
    public enum FlyType
    {
        Start = 0,
        End = 1,
    }

    public readonly GameModule module = module;
    public readonly FlyType type = type;

    /// <summary>
    /// Enum values print as their member names: Science with Start gives "Science Start".
    /// </summary>
    public override string ToString() => module + " " + type;
}
