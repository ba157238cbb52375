/*
 * Checks that a LocaliseText on an instantiated copy writes to the copy's own Text, and not to
 * that of the template it was cloned from.
 */
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.framework;

public class MessageComponentCopyTests
{
    [Fact]
    public void A_copied_localised_label_follows_language_changes_on_its_own_text()
    {
        using var scene = new LocalisationScene();
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English", "French"], ("ok", ["OK", "D'accord"])));
        GameObject template;
        using (EngineCore.BeginBuild())
        {
            template = UiObject.Create("Toast");
            template.AddComponent<Text>();
            template.AddComponent<LocaliseText>()._key = "ok";
            // Switched off before the build scope closes and left off, so its Text is still empty
            // at the end, while the activated copy goes from "OK" to "D'accord".
            template.SetActive(false);
        }
        GameObject copy = EngineCore.Instantiate(template);
        copy.SetActive(true);
        Text text = copy.GetComponent<Text>()!;
        Assert.Equal("OK", text.text);

        GlobalLocalisation.SetLanguage("French");
        scene.Step();
        Assert.Equal("D'accord", text.text);
        Assert.Equal(string.Empty, template.GetComponent<Text>()!.text);
    }
}
