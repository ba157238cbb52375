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
        return Write(State.Of(b));
    }

    /// <summary>
    /// The saved fields of a building, copied without making any text. The pending lists are held by reference:
    /// a building replaces them whole and never changes one once made.
    /// </summary>
    private struct State
    {
        public int countryId, deedId, factoryId, recipeId, level, star, leaderId, nextRecipeId;
        public long lastTime, nextTime, lastCycle;
        public BuildingState state;
        public ProduceState produceState;
        public BigProductAmount[]? nextMaterials, nextProducts;

        public static State Of(Building b) => new()
        {
            countryId = b.countryId,
            deedId = b.deedId,
            factoryId = b.factoryId,
            recipeId = b.recipeId,
            level = b.level,
            star = b.star,
            lastTime = b.lastTime,
            leaderId = b.leaderId,
            state = b.state,
            nextRecipeId = b.nextRecipeId,
            nextMaterials = b.nextMaterials,
            nextProducts = b.nextProducts,
            nextTime = b.nextTime,
            lastCycle = b.lastCycle,
            produceState = b.produceState,
        };

        public readonly bool SameAs(in State o) =>
            countryId == o.countryId && deedId == o.deedId && factoryId == o.factoryId && recipeId == o.recipeId
            && level == o.level && star == o.star && lastTime == o.lastTime && leaderId == o.leaderId
            && state == o.state && nextRecipeId == o.nextRecipeId && ReferenceEquals(nextMaterials, o.nextMaterials)
            && ReferenceEquals(nextProducts, o.nextProducts) && nextTime == o.nextTime && lastCycle == o.lastCycle
            && produceState == o.produceState;
    }

    /// <summary>
    /// A plot's record in the preference table: the production step saves a plot for every cycle that ends, and
    /// this copies the building's fields only; the JSON text is made when the record file is written or the value
    /// read, so it is made at most once per write however often the plot was saved in between.
    /// </summary>
    public sealed class Saved : PrefsRecord<Building>
    {
        private State _state;
        private bool _taken;

        protected override bool Capture(Building source)
        {
            State now = State.Of(source);
            if (_taken && now.SameAs(_state))
                return false;
            _state = now;
            _taken = true;
            return true;
        }

        protected override string Format() => Write(_state);

        protected override bool FormatUtf8(IBufferWriter<byte> into)
        {
            WriteJson(_state, into);
            return true;
        }
    }

    private static string Write(in State b)
    {
        ArrayBufferWriter<byte> buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        WriteJson(b, buffer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The JSON text of the record as UTF-8, appended to <paramref name="into"/>.</summary>
    private static void WriteJson(in State b, IBufferWriter<byte> into)
    {
        Utf8JsonWriter w = _writer ??= new Utf8JsonWriter(into);
        w.Reset(into);
        {
            w.WriteStartObject();
            w.WriteNumber(s_countryId, b.countryId);
            w.WriteNumber(s_deedId, b.deedId);
            w.WriteNumber(s_factoryId, b.factoryId);
            w.WriteNumber(s_recipeId, b.recipeId);
            w.WriteNumber(s_level, b.level);
            w.WriteNumber(s_star, b.star);
            w.WriteNumber(s_lastTime, b.lastTime);
            w.WriteNumber(s_leaderId, b.leaderId);
            w.WriteNumber(s_state, (int)b.state);
            w.WriteNumber(s_nextRecipeId, b.nextRecipeId);
            WriteAmounts(w, s_nextMaterials, b.nextMaterials);
            WriteAmounts(w, s_nextProducts, b.nextProducts);
            w.WriteNumber(s_nextTime, b.nextTime);
            w.WriteNumber(s_lastCycle, b.lastCycle);
            w.WriteNumber(s_produceState, (int)b.produceState);
            w.WriteEndObject();
            w.Flush();
        }
    }

    // the keys encoded once
    private static readonly JsonEncodedText s_countryId = JsonEncodedText.Encode("countryId");
    private static readonly JsonEncodedText s_deedId = JsonEncodedText.Encode("deedId");
    private static readonly JsonEncodedText s_factoryId = JsonEncodedText.Encode("factoryId");
    private static readonly JsonEncodedText s_recipeId = JsonEncodedText.Encode("recipeId");
    private static readonly JsonEncodedText s_level = JsonEncodedText.Encode("level");
    private static readonly JsonEncodedText s_star = JsonEncodedText.Encode("star");
    private static readonly JsonEncodedText s_lastTime = JsonEncodedText.Encode("lastTime");
    private static readonly JsonEncodedText s_leaderId = JsonEncodedText.Encode("leaderId");
    private static readonly JsonEncodedText s_state = JsonEncodedText.Encode("state");
    private static readonly JsonEncodedText s_nextRecipeId = JsonEncodedText.Encode("nextRecipeId");
    private static readonly JsonEncodedText s_nextMaterials = JsonEncodedText.Encode("nextMaterials");
    private static readonly JsonEncodedText s_nextProducts = JsonEncodedText.Encode("nextProducts");
    private static readonly JsonEncodedText s_nextTime = JsonEncodedText.Encode("nextTime");
    private static readonly JsonEncodedText s_lastCycle = JsonEncodedText.Encode("lastCycle");
    private static readonly JsonEncodedText s_produceState = JsonEncodedText.Encode("produceState");
    private static readonly JsonEncodedText s_productId = JsonEncodedText.Encode("productId");
    private static readonly JsonEncodedText s_amount = JsonEncodedText.Encode("amount");

    private static void WriteAmounts(Utf8JsonWriter w, JsonEncodedText name, BigProductAmount[]? amounts)
    {
        w.WriteStartArray(name);
        foreach (BigProductAmount a in amounts ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber(s_productId, a.productId);
            w.WriteString(s_amount, a.amount);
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
            reader.Enum("state", ref b.state);
            reader.Int("nextRecipeId", ref b.nextRecipeId);
            reader.Amounts("nextMaterials", ref b.nextMaterials);
            reader.Amounts("nextProducts", ref b.nextProducts);
            reader.Long("nextTime", ref b.nextTime);
            reader.Long("lastCycle", ref b.lastCycle);
            reader.Enum("produceState", ref b.produceState);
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

        /// <summary>Reads a whole number that must name a member of <typeparamref name="T"/>; an unknown one is logged and the field kept.</summary>
        public void Enum<T>(string key, ref T field) where T : struct, Enum
        {
            int value = Convert.ToInt32(field);
            if (!Int(key, ref value))
                return;
            var read = (T)System.Enum.ToObject(typeof(T), value);
            if (System.Enum.IsDefined(read))
                field = read;
            else
                GameDebug.LogWarning("Building record: " + key + " " + value + " is unknown; kept " + field);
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
                    && AmountText.TryRead(text, out BigInteger value, out _))
                {
                    list.Add(new BigProductAmount(productId, value));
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
