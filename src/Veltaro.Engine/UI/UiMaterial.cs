using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>A drawing style a graphic can be given instead of its normal colours.</summary>
public sealed class UiMaterial
{
    public UiMaterial(string name, GraphicLook look, Color silhouetteColor = default)
    {
        this.name = name;
        this.look = look;
        this.silhouetteColor = silhouetteColor;
    }

    /// <summary>Grey for images and texts.</summary>
    public static readonly UiMaterial Grey = new("Grey", GraphicLook.Grey);

    /// <summary>A dark blue-grey silhouette.</summary>
    public static readonly UiMaterial Silhouette = new("Silhouette", GraphicLook.Silhouette, new Color(38, 50, 56, 220));

    /// <summary>The engine's own style of that name (<see cref="Grey"/>, <see cref="Silhouette"/>), or null.</summary>
    public static UiMaterial? Find(string? name) => name switch
    {
        "Grey" => Grey,
        "Silhouette" => Silhouette,
        _ => null,
    };

    public string name { get; }

    public GraphicLook look { get; }

    /// <summary>The flat colour of the silhouette look (its alpha multiplies the graphic's).</summary>
    public Color silhouetteColor { get; }

    public override string ToString() => $"UiMaterial '{name}'";
}
