using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Veltaro;

/// <summary>
/// The saved form of a <see cref="Building"/>: one JSON object whose keys are the building's fields in their
/// order; whole numbers as JSON numbers, the two states as their integer values, the pending inputs and outputs
/// as arrays of {"productId": number, "amount": decimal text} (an absent list is written as an empty array).
/// </summary>
public static class BuildingRecord
{
    // one writer per thread, reused: the production step writes a record for every cycle that ends
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? _writer;

    /// <summary>The building as JSON text.</summary>
    public static string Write(Building b)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArrayBufferWriter<byte> buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        Utf8JsonWriter w = _writer ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        {
            w.WriteStartObject();
            w.WriteNumber("countryId", b.countryId);
            w.WriteNumber("deedId", b.deedId);
            w.WriteNumber("factoryId", b.factoryId);
            w.WriteNumber("recipeId", b.recipeId);
            w.WriteNumber("level", b.level);
            w.WriteNumber("star", b.star);
            w.WriteNumber("lastTime", b.lastTime);
            w.WriteNumber("leaderId", b.leaderId);
            w.WriteNumber("state", (int)b.state);
            w.WriteNumber("nextRecipeId", b.nextRecipeId);
            WriteAmounts(w, "nextMaterials", b.nextMaterials);
            WriteAmounts(w, "nextProducts", b.nextProducts);
            w.WriteNumber("nextTime", b.nextTime);
            w.WriteNumber("lastCycle", b.lastCycle);
            w.WriteNumber("produceState", (int)b.produceState);
            w.WriteEndObject();
            w.Flush();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteAmounts(Utf8JsonWriter w, string name, BigProductAmount[]? amounts)
    {
        w.WriteStartArray(name);
        foreach (BigProductAmount a in amounts ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber("productId", a.productId);
            w.WriteString("amount", a.amount);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Every key <see cref="Write"/> writes, in its order.</summary>
    public static readonly string[] Keys =
    [
        "countryId", "deedId", "factoryId", "recipeId", "level", "star", "lastTime", "leaderId", "state",
        "nextRecipeId", "nextMaterials", "nextProducts", "nextTime", "lastCycle", "produceState",
    ];

    /// <summary>
    /// Overwrites the fields of <paramref name="b"/> (a freshly made building) from the JSON text; an empty list
    /// means none. A value of the wrong kind, a state out of range and a pending amount that is not an amount are
    /// logged and skipped. False with the reason when the text is not a JSON object or lacks one of the keys the
    /// record always holds (a damaged record; a default there could empty a built plot unseen); the building is
    /// then unchanged.
    /// </summary>
    public static bool TryRead(string? text, Building b, out string? error)
    {
        ArgumentNullException.ThrowIfNull(b);
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "no text";
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }
            foreach (string key in Keys)
            {
                if (!root.TryGetProperty(key, out _))
                {
                    error = "the key \"" + key + "\" is missing";
                    return false;
                }
            }
            var reader = new FieldReader(root);
            reader.Int("countryId", ref b.countryId);
            reader.Int("deedId", ref b.deedId);
            reader.Int("factoryId", ref b.factoryId);
            reader.Int("recipeId", ref b.recipeId);
            reader.Int("level", ref b.level);
            reader.Int("star", ref b.star);
            reader.Long("lastTime", ref b.lastTime);
            reader.Int("leaderId", ref b.leaderId);
            int state = (int)b.state;
            if (reader.Int("state", ref state))
            {
                if (Enum.IsDefined((BuildingState)state))
                    b.state = (BuildingState)state;
                else
                    GameDebug.LogWarning("Building record: state " + state + " is unknown; kept " + b.state);
            }
            reader.Int("nextRecipeId", ref b.nextRecipeId);
            reader.Amounts("nextMaterials", ref b.nextMaterials);
            reader.Amounts("nextProducts", ref b.nextProducts);
            reader.Long("nextTime", ref b.nextTime);
            reader.Long("lastCycle", ref b.lastCycle);
            int produce = (int)b.produceState;
            if (reader.Int("produceState", ref produce))
            {
                if (Enum.IsDefined((ProduceState)produce))
                    b.produceState = (ProduceState)produce;
                else
                    GameDebug.LogWarning("Building record: produceState " + produce + " is unknown; kept " + b.produceState);
            }
        }
        return true;
    }

    private readonly struct FieldReader(JsonElement root)
    {
        private bool Find(string key, out JsonElement value) => root.TryGetProperty(key, out value);

        public bool Int(string key, ref int field)
        {
            if (!Find(key, out JsonElement v))
                return false;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
            {
                field = i;
                return true;
            }
            GameDebug.LogWarning("Building record: \"" + key + "\" is not a whole number (" + v.GetRawText() + "); ignored");
            return false;
        }

        public void Long(string key, ref long field)
        {
            if (!Find(key, out JsonElement v))
                return;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l))
            {
                field = l;
                return;
            }
            GameDebug.LogWarning("Building record: \"" + key + "\" is not a whole number (" + v.GetRawText() + "); ignored");
        }

        public void Amounts(string key, ref BigProductAmount[]? field)
        {
            if (!Find(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
                return;
            if (v.ValueKind != JsonValueKind.Array)
            {
                GameDebug.LogWarning("Building record: \"" + key + "\" is not a list; ignored");
                return;
            }
            var list = new List<BigProductAmount>();
            foreach (JsonElement e in v.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object
                    && e.TryGetProperty("productId", out JsonElement id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int productId)
                    && e.TryGetProperty("amount", out JsonElement amount) && AmountOf(amount) is { } text
                    && AmountText.TryRead(text, out BigInteger? value, out _))
                {
                    list.Add(new BigProductAmount(productId, value!));
                    continue;
                }
                GameDebug.LogWarning("Building record: an entry of \"" + key + "\" is not a product amount (" + e.GetRawText() + "); skipped");
            }
            field = list.Count == 0 ? null : list.ToArray();
        }

        private static string? AmountOf(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.GetRawText(),
            _ => null,
        };
    }
}
