namespace Veltaro;

/// <summary>A factory of a chain; the final one makes the chain's final product.</summary>
public sealed class FactoryNode : ProductLine
{
    public int factoryId;

    /// <summary>The node of the factory that makes the final product.</summary>
    public bool isFinal;

    private Factory? _factory;
    private bool _looked;

    public Factory? Factory => Look(ref _factory, ref _looked, factoryId);

    public override void OnLoad()
    {
        base.OnLoad();
        if (ItemManager?.Get<Factory>(factoryId) == null)
            GameDebug.LogError(this + ": factory " + factoryId + " not found");
    }
}
