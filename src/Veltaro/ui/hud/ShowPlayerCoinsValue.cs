namespace Veltaro.UI.Components;

/// <summary>
/// The coin counter: a change counts up (after a moment, so the flying coins arrive first) or down (at once) in at
/// most twelve steps, one shown value every tenth of a second, ending on the new count.
/// </summary>
public sealed class ShowPlayerCoinsValue : RunOnMessage<CoinsChangedMessage>
{
    public const int STEPS_COUNT = 12;

    /// <summary>Seconds a gain waits before it counts (the coins' flight).</summary>
    public const float GainDelay = 0.75f;

    /// <summary>Seconds between two shown values.</summary>
    public const float StepSeconds = 0.1f;

    public Text? textComponent;
    [NotAuthored]
    public Queue<int> valueMessages = new();
    public float delay;
    public float delayTimer;
    public float timer;

    protected override void OnEnable()
    {
        textComponent ??= GetComponent<Text>();
        if (textComponent != null)
            textComponent.text = Player.CreateSingleton().Coins.Symbolize(2);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        valueMessages.Clear();
        base.OnDisable();
    }

    public override bool RunMethod(CoinsChangedMessage message)
    {
        Queue(message.oldValue, message.newValue);
        return true;
    }

    /// <summary>Replaces what is still to be shown by the count from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Queue(int from, int to)
    {
        valueMessages.Clear();
        long d = (long)to - from;
        if (d == 0)
        {
            valueMessages.Enqueue(to);
            return;
        }
        delayTimer = 0;
        delay = d > 0 ? GainDelay : 0;
        long step = d < -(STEPS_COUNT - 1) || d > STEPS_COUNT - 1 ? d / STEPS_COUNT : (d > 0 ? 1 : -1);
        long v = from + step;
        for (int i = 0; i < STEPS_COUNT; i++)
        {
            if (d > 0 ? v >= to : v <= to)
                break;
            valueMessages.Enqueue((int)v);
            v += step;
        }
        valueMessages.Enqueue(to);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (delayTimer < delay)
        {
            delayTimer += dt;
            return;
        }
        timer += dt;
        if (timer <= StepSeconds)
            return;
        timer = 0;
        if (valueMessages.Count > 0 && textComponent != null)
            textComponent.text = valueMessages.Dequeue().Symbolize(2);
    }
}
