/*
 * Copies the zoomer's scale onto this object at intervals instead of every frame.
 */
namespace Veltaro.Countries.Components;

/// <summary>Keeps a decoration at the map's zoom.</summary>
public sealed class AutoScaleToCountryMap : Component
{
    /// <summary>
    /// Starting at 5 lets the first Update apply the scale whenever Period is below 5.
    /// </summary>
    public float timer = 5f;

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer <= CountryMapZoomer.Period)
            return;
        timer = 0;
        CountryMapZoomer? zoomer = CountryMapZoomer.Instance;
        if (zoomer != null)
            transform.localScale = new Vector3(zoomer.localScaler.X, zoomer.localScaler.Y, 0);
    }
}
