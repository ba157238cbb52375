namespace Veltaro.UI.Components;

/// <summary>A percent bar: a slider and its "NN%" label.</summary>
public class SliderComponent : Component
{
    public Text? info;
    public Slider? slider;

    public void SetValue(float value)
    {
        float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        if (info != null)
            // Through decimal: 0.29f * 100 in float is 28.999998, which would show "28%".
            info.text = ((int)Math.Floor((decimal)v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        if (slider != null)
            slider.value = v;
    }
}
