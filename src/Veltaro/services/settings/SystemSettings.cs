namespace Veltaro.Settings.Components;

/// <summary>
/// The settings dialog: the audio manager's three volumes (music, ambient, effects), each heard at once and
/// saved, the language row that opens the language list, and Quit, which ends the game as closing its window does
/// (everything saved first). Made once per launch, so both screens reach it.
/// </summary>
public sealed class SystemSettings : GameDialog<SystemSettings>
{
    /// <summary>A blocking overlay, hidden at set-up.</summary>
    public GameObject? loadingMask;

    public Slider? musicSlider;
    public Slider? ambientSlider;
    public Slider? effectSlider;
    public Text? musicValue;
    public Text? ambientValue;
    public Text? effectValue;
    public Button? languageButton;
    public Button? quitButton;
    public StartPanelAnimation? spin;


    protected override void GameSetup()
    {
        base.GameSetup();
        loadingMask?.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        musicSlider?.onValueChanged.AddListener(v => SetVolume(VolumeKind.Music, v));
        ambientSlider?.onValueChanged.AddListener(v => SetVolume(VolumeKind.Ambient, v));
        effectSlider?.onValueChanged.AddListener(v => SetVolume(VolumeKind.Effects, v));
        languageButton?.onClick.AddListener(OpenLanguages);
        quitButton?.onClick.AddListener(Quit);
    }

    protected override void PlayEntrance() => spin?.Play();

    public override void Show()
    {
        Refresh();
        base.Show();
    }

    /// <summary>The sliders show the audio manager's volumes.</summary>
    public void Refresh()
    {
        AudioManager? audio = AudioManager.Instance;
        Set(musicSlider, musicValue, audio?.BackgroundAudioVolume ?? PreferencesFactory.GetFloat(AudioManager.BackgroundVolumeKey, 1f));
        Set(ambientSlider, ambientValue, audio?.AmbientAudioVolume ?? PreferencesFactory.GetFloat(AudioManager.AmbientVolumeKey, 1f));
        Set(effectSlider, effectValue, audio?.EffectAudioVolume ?? PreferencesFactory.GetFloat(AudioManager.EffectVolumeKey, 1f));
    }

    private static void Set(Slider? slider, Text? value, float v)
    {
        slider?.SetValueWithoutNotify(v);
        if (value != null)
            value.text = Percent(v);
    }

    private static string Percent(float v) =>
        ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    public enum VolumeKind
    {
        Music,
        Ambient,
        Effects,
    }

    /// <summary>Sets one volume: heard at once through the audio manager, stored and saved (at most once a second while dragging; at once on closing).</summary>
    public void SetVolume(VolumeKind kind, float v)
    {
        v = float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
        AudioManager? audio = AudioManager.Instance;
        string key;
        Text? label;
        switch (kind)
        {
            case VolumeKind.Music:
                key = AudioManager.BackgroundVolumeKey;
                label = musicValue;
                if (audio != null)
                    audio.BackgroundAudioVolume = v;
                break;
            case VolumeKind.Ambient:
                key = AudioManager.AmbientVolumeKey;
                label = ambientValue;
                if (audio != null)
                    audio.AmbientAudioVolume = v;
                break;
            default:
                key = AudioManager.EffectVolumeKey;
                label = effectValue;
                if (audio != null)
                    audio.EffectAudioVolume = v;
                break;
        }
        if (label != null)
            label.text = Percent(v);
        PreferencesFactory.SetFloat(key, v);
        PreferencesFactory.SaveCoalesced();
    }

    public override void Close()
    {
        bool was = IsDisplaying;
        base.Close();
        if (was)
            PreferencesFactory.Save();
    }

    /// <summary>
    /// Ends the game the way closing the window does: the host finishes the frame and runs the quit sequence, which
    /// saves everything (a production step under way finishes first) before the program exits.
    /// </summary>
    public void Quit()
    {
        Feedback.Ordinary();
        GameDebug.Log("Quit chosen in the settings");
        Application.Quit();
    }

    public void OpenLanguages()
    {
        Feedback.Ordinary();
        LanguagePanel.Instance?.Show();
    }

    public static SystemSettings Build()
    {
        DialogShell shell = DialogShell.Create("SystemSettings", null, DialogOrder.Settings, new Vector2(600, 740), "settings.Title", out SystemSettings panel);
        RectTransform body = shell.Body(18);
        shell.Gap(4);
        panel.musicSlider = VolumeRow(body.gameObject, "MusicRow", "settings.Music", out panel.musicValue);
        panel.ambientSlider = VolumeRow(body.gameObject, "AmbientRow", "settings.Ambient", out panel.ambientValue);
        panel.effectSlider = VolumeRow(body.gameObject, "EffectRow", "settings.Effects", out panel.effectValue);
        shell.Gap(8);

        RectTransform row = UiKit.Box(body.gameObject, "LanguageRow", new Vector2(540, 96));
        Text caption = HudKit.Text(row.gameObject, "Caption", UiKit.BodySize, Palette.Text, new Vector2(220, 60), new Vector2(-160, 0), TextAnchor.MiddleLeft);
        caption.text = Feedback.Text("settings.Language");
        UiKit.Localise(caption, "settings.Language");
        Button lang = UiKit.SecondaryButton(row.gameObject, "LanguageButton", string.Empty, new Vector2(280, 88));
        lang.Rect().anchoredPosition = new Vector2(130, 0);
        if (UiKit.ButtonLabel(lang) is { } label)
            label.gameObject.AddComponent<ShowLanguage>().textComponent = label;
        panel.languageButton = lang;

        panel.quitButton = UiKit.SecondaryButton(shell.Footer(96).gameObject, "QuitButton", Feedback.Text("settings.Quit"), new Vector2(280, 88));
        UiKit.Localise(panel.quitButton, "settings.Quit");

        RectTransform mask = UiKit.Stretched(shell.Card.gameObject, "LoadingMask");
        mask.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 90);
        panel.loadingMask = mask.gameObject;
        panel.spin = shell.Card.gameObject.AddComponent<StartPanelAnimation>();
        return panel;
    }

    /// <summary>A volume row: its caption, the slider and the percentage.</summary>
    private static Slider VolumeRow(GameObject body, string name, string captionKey, out Text value)
    {
        RectTransform row = UiKit.Box(body, name, new Vector2(540, 96));
        Text caption = HudKit.Text(row.gameObject, "Caption", UiKit.BodySize, Palette.Text, new Vector2(400, 36), new Vector2(-70, 24), TextAnchor.MiddleLeft);
        caption.text = Feedback.Text(captionKey);
        UiKit.Localise(caption, captionKey);
        value = HudKit.Text(row.gameObject, "Value", UiKit.BodySize, Palette.TextSecondary, new Vector2(100, 36), new Vector2(220, 24), TextAnchor.MiddleRight);
        Slider s = ValueSlider.Build(row.gameObject, "Slider", 520, new Vector2(0, -20));
        s.minValue = 0;
        s.maxValue = 1;
        s.value = 1;
        return s;
    }
}
