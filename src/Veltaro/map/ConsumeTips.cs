using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>The output tips of a finished cycle: each output rises in turn with its icon and amount.</summary>
public sealed class ConsumeTips : Component
{
    public Image? icon;
    public Text? tips;
    public Animator? anim;
    public float cycleTime = 0.2f;
    [NotAuthored]
    public Queue<ProductAmount> productAmounts = new();
    public RecipeData? recipeData;
    public long timer;

    /// <summary>Seconds between two tips (the animation's length at speed 1).</summary>
    public float tipSeconds = 0.6f;

    /// <summary>The tips' speed factor.</summary>
    public float speed = 1.5f;

    private float _elapsed;
    private bool _running;

    public bool IsRunning => _running;

    /// <summary>Starts the tips of a cycle; nothing while the last burst is younger than a cycle or still running.</summary>
    public void Init(RecipeData recipeData) => Init(recipeData, Game.GetTimeMillis());

    public void Init(RecipeData recipeData, long now)
    {
        if (recipeData == null)
            return;
        if (now < timer + recipeData.cycleTime || productAmounts.Count > 0)
            return;
        this.recipeData = recipeData;
        timer = now;
        foreach (ProductAmount p in recipeData.outputs)
            productAmounts.Enqueue(p);
        int n = recipeData.outputs.Count;
        float c = n > 0 ? recipeData.cycleTime / 1000f / n : 0f;
        speed = n > 0 && c < cycleTime ? cycleTime / c * 2f : 1.5f;
        if (anim != null)
            anim.speed = speed;
        gameObject.SetActive(true);
        _running = true;
        _elapsed = 0;
        SetValue();
    }

    /// <summary>Shows the next tip, or hides the tip when none is left.</summary>
    public void SetValue()
    {
        if (productAmounts.Count == 0)
        {
            _running = false;
            gameObject.SetActive(false);
            return;
        }
        ProductAmount next = productAmounts.Dequeue();
        Product? p = next.Product;
        if (icon != null)
            icon.sprite = p?.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        if (tips != null && p != null)
            ShowAmount(tips, p);
    }

    // as GetAmount, written into the label without a new string (a tip rises at every cycle's end)
    private void ShowAmount(Text label, Product product)
    {
        if (recipeData != null)
        {
            foreach (ProductAmount a in recipeData.consume)
            {
                if (a.productId == product.sid)
                {
                    label.SetSymbolized(a.amount, 2, '-');
                    return;
                }
            }
            foreach (ProductAmount a in recipeData.outputs)
            {
                if (a.productId == product.sid)
                {
                    label.SetSymbolized(a.amount, 2, '+');
                    return;
                }
            }
        }
        label.text = GetAmount(product);
    }

    /// <summary>"-" and the input amount, "+" and the output amount; an error and empty text for anything else.</summary>
    public string GetAmount(Product product)
    {
        if (recipeData != null)
        {
            foreach (ProductAmount a in recipeData.consume)
            {
                if (a.productId == product.sid)
                    return "-" + a.amount.Symbolize(2);
            }
            foreach (ProductAmount a in recipeData.outputs)
            {
                if (a.productId == product.sid)
                    return "+" + a.amount.Symbolize(2);
            }
        }
        GameDebug.LogError("The building tip found the product in neither the inputs nor the outputs of its recipe");
        return string.Empty;
    }

    protected override void Update()
    {
        if (!_running)
            return;
        _elapsed += Time.deltaTime * speed;
        if (tips != null)
            tips.transform.localPosition = new Vector3(0, 40f * Math.Min(1f, _elapsed / tipSeconds), 0);
        if (_elapsed < tipSeconds)
            return;
        _elapsed = 0;
        SetValue();
    }

    protected override void OnDisable()
    {
        _running = false;
        productAmounts.Clear();
    }
}
