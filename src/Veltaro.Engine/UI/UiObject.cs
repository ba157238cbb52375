using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Shortcuts for building user-interface objects in code.</summary>
public static class UiObject
{
    /// <summary>A new object with a rect transform under <paramref name="parent"/> (or at the root).</summary>
    public static GameObject Create(string name, GameObject? parent = null) => GameObject.Create<RectTransform>(name, parent);

    /// <summary>A new object with a rect transform and one component of type <typeparamref name="T"/>.</summary>
    public static T Create<T>(string name, GameObject? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    /// <summary>The rect transform of a user-interface object; fails clearly on an object with a plain transform.</summary>
    public static RectTransform Rect(this GameObject go) =>
        go.transform as RectTransform ?? throw new InvalidOperationException($"'{go.Path}' has no rect transform");

    /// <summary>The rect transform of the component's object.</summary>
    public static RectTransform Rect(this Component c) => c.gameObject.Rect();
}
