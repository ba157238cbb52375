namespace Veltaro;

/// <summary>
/// The rates of one product as the country last computed them: per minute and per cycle of every running
/// building together. One immutable value, replaced as a whole, so that a reader on the main thread never mixes
/// the consumption of one computation with the production of another.
/// </summary>
public sealed class ProductRates
{
    public static readonly ProductRates Zero = new(new BigInteger(), new BigInteger(), new BigInteger(), new BigInteger());

    public ProductRates(BigInteger consumePerMinute, BigInteger producePerMinute, BigInteger consumeCycle, BigInteger produceCycle)
    {
        ConsumePerMinute = consumePerMinute;
        ProducePerMinute = producePerMinute;
        ConsumeCycle = consumeCycle;
        ProduceCycle = produceCycle;
    }

    public BigInteger ConsumePerMinute { get; }
    public BigInteger ProducePerMinute { get; }
    public BigInteger ConsumeCycle { get; }
    public BigInteger ProduceCycle { get; }

    /// <summary>
    /// Normal when nothing is produced or consumed; NoConsumption when produced but not consumed; else
    /// SeriousShortage when less is produced than consumed, Overcapacity when more, Normal when the same.
    /// </summary>
    public ProductStatus Status
    {
        get
        {
            if (ProducePerMinute.IsZero && ConsumePerMinute.IsZero)
                return ProductStatus.Normal;
            if (ConsumePerMinute.IsZero)
                return ProductStatus.NoConsumption;
            if (ProducePerMinute < ConsumePerMinute)
                return ProductStatus.SeriousShortage;
            if (ProducePerMinute > ConsumePerMinute)
                return ProductStatus.Overcapacity;
            return ProductStatus.Normal;
        }
    }

    /// <summary>
    /// Production as a share of consumption, in thousandths cut toward zero (1/3 gives 0.333); the thousandths
    /// saturate at the int32 range. Meaningful only while something is consumed: 1 (no shortage) otherwise.
    /// </summary>
    public float ProducePerScale
    {
        get
        {
            if (ConsumePerMinute.Sign <= 0)
                return 1f;
            return (int)(ProducePerMinute * 1000 / ConsumePerMinute) / 1000f;
        }
    }
}
