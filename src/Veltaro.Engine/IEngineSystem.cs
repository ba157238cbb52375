using System.Collections;
using System.Reflection;

namespace Veltaro.Engine;

/// <summary>A per-frame service of the engine (input routing, tweens, audio) that runs outside the component hooks.</summary>
public interface IEngineSystem
{
    /// <summary>Lower values run first.</summary>
    int Order { get; }

    /// <summary>Before Update, after input was polled.</summary>
    void PreUpdate();

    /// <summary>After LateUpdate, before drawing.</summary>
    void PostUpdate();
}
