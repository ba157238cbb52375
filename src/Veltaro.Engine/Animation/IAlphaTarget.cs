namespace Veltaro.Engine;

/// <summary>Something with an opacity of its own (a group that fades its whole subtree).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
