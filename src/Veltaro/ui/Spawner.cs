/*
 * Refuses a null or dead template with a warning and null; otherwise clones it, sets the copy's
 * active state and returns it.
 */
namespace Veltaro.UI.Components;

/// <summary>Clones its template under the container (a scene event calls it).</summary>
public sealed class Spawner : Component
{
    public GameObject? prefab;
    public Transform? container;

    public GameObject? Spawn(bool active)
    {
        if (prefab == null || !prefab.IsAlive)
        {
            GameDebug.LogWarning("Spawner on '" + gameObject.Path + "': no template to spawn.");
            return null;
        }
        // A missing or dead container gives a null parent, and the copy is still made.
        GameObject copy = EngineCore.Instantiate(prefab, container != null && container.IsAlive ? container.gameObject : null);
        copy.SetActive(active);
        return copy;
    }
}
