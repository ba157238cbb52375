namespace Veltaro.UI.Components;

/// <summary>
/// One feature of the game as the composition root sees it: its templates, its head-up button, its hooks into the
/// model and into other features, and its showcases. The root finds every concrete class of the game that implements
/// it (and has a constructor without arguments) and calls them in <see cref="Order"/>, so a new panel is wired from
/// its own folder. Every member but <see cref="Order"/> has an empty default: a feature writes only what it has.
/// </summary>
public interface IGameFeature
{
    /// <summary>Where the feature is wired among the others, lower first (the order its head-up pieces are built in).</summary>
    int Order { get; }

    /// <summary>Registers the feature's templates; each fixed name is also declared with a <see cref="FeatureTemplateAttribute"/>.</summary>
    void RegisterTemplates(GameSceneNames scenes) { }

    /// <summary>Sets the feature's hooks, once the templates of every feature are registered.</summary>
    void Install(GameSceneNames scenes) { }

    /// <summary>Adds the feature's buttons and widgets to the country screen's head-up layer.</summary>
    void WireHud(CountryHud hud) { }

    /// <summary>Adds the feature's pieces to the world screen's canvas.</summary>
    void WireWorld(Canvas canvas) { }

    /// <summary>The screens of the feature the desktop program can show by name (<c>--showcase NAME</c>).</summary>
    IEnumerable<FeatureShowcase> Showcases => [];
}

/// <summary>The names of the scenes a feature travels by or waits for, handed in by the scene list.</summary>
public readonly record struct GameSceneNames(string Country, string World);

/// <summary>How a scene gets a template: on demand, from each main scene ("prefabs") or once per launch ("permanents").</summary>
public enum TemplateMade
{
    OnDemand,
    ByScene,
    Permanent,
}

/// <summary>
/// A template a feature registers under a fixed name. The content packer checks each one against the manifest (an
/// entry of kind "template") and, unless it is made on demand, the main-components file ("prefabs" or "permanents").
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class FeatureTemplateAttribute(string name, TemplateMade made) : Attribute
{
    public string Name { get; } = name;
    public TemplateMade Made { get; } = made;
}

/// <summary>A named screen of a feature: played on the showcase's country once its plots are built.</summary>
public sealed record FeatureShowcase(string Name, Func<ShowcaseStage, IEnumerator> Play);
