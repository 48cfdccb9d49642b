using System.Globalization;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow.Profile;

/// <summary>
/// Checked reads of the store. A value of the wrong kind is converted when it can be (cash kept as
/// the text "1500" is 1500) and a value out of range is brought into range; either way the fixed
/// value is stored back and a diagnostic line says what was found, so nothing is replaced silently.
/// </summary>
public static class StoredValues
{
    /// <summary>The int under <paramref name="key"/>, created with <paramref name="start"/> when missing (if asked to).</summary>
    public static int ReadInt(KeyValueStore store, string key, int start, int min = int.MinValue, int max = int.MaxValue, bool create = true)
    {
        switch (store.KindOf(key))
        {
            case null:
                if (create) store.SetInt(key, start);
                return start;
            case StoredKind.Int:
                int value = store.GetInt(key);
                if (value >= min && value <= max) return value;
                return Repair(store, key, value.ToString(CultureInfo.InvariantCulture), Math.Clamp(value, min, max), "out of range");
            case StoredKind.Float:
                float f = store.GetFloat(key);
                return Repair(store, key, f.ToString(CultureInfo.InvariantCulture), (int)Math.Clamp(Math.Round((double)f), min, max), "a fraction");
            default:
                string text = store.GetString(key);
                int fixedValue = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) && double.IsFinite(parsed)
                    ? (int)Math.Clamp(Math.Round(parsed), min, max)
                    : Math.Clamp(start, min, max);
                return Repair(store, key, $"\"{text}\"", fixedValue, "text");
        }
    }

    /// <summary>The float under <paramref name="key"/>; missing gives <paramref name="fallback"/> (stored only if asked to).</summary>
    public static float ReadFloat(KeyValueStore store, string key, float fallback, float min = float.MinValue, float max = float.MaxValue, bool create = false)
    {
        switch (store.KindOf(key))
        {
            case null:
                if (create) store.SetFloat(key, fallback);
                return fallback;
            case StoredKind.Float:
                float value = store.GetFloat(key);
                if (value >= min && value <= max) return value;
                return Repair(store, key, value.ToString(CultureInfo.InvariantCulture), Math.Clamp(value, min, max), "out of range");
            case StoredKind.Int:
                int i = store.GetInt(key);
                return Repair(store, key, i.ToString(CultureInfo.InvariantCulture), Math.Clamp(i, min, max), "a whole number");
            default:
                string text = store.GetString(key);
                float fixedValue = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) && float.IsFinite(parsed)
                    ? Math.Clamp(parsed, min, max)
                    : Math.Clamp(fallback, min, max);
                return Repair(store, key, $"\"{text}\"", fixedValue, "text");
        }
    }

    /// <summary>The text under <paramref name="key"/>; a number stored there is read as its digits.</summary>
    public static string ReadString(KeyValueStore store, string key, string fallback)
    {
        switch (store.KindOf(key))
        {
            case null:
                return fallback;
            case StoredKind.String:
                return store.GetString(key, fallback);
            case StoredKind.Int:
                string digits = store.GetInt(key).ToString(CultureInfo.InvariantCulture);
                Log.Warning($"'{key}' held the number {digits} where text belongs; it is read as \"{digits}\".");
                store.SetString(key, digits);
                return digits;
            default:
                string number = store.GetFloat(key).ToString(CultureInfo.InvariantCulture);
                Log.Warning($"'{key}' held the number {number} where text belongs; it is read as \"{number}\".");
                store.SetString(key, number);
                return number;
        }
    }

    private static int Repair(KeyValueStore store, string key, string found, int value, string why)
    {
        Log.Warning($"'{key}' held {found} ({why}); it is read and kept as {value.ToString(CultureInfo.InvariantCulture)}.");
        store.SetInt(key, value);
        return value;
    }

    private static float Repair(KeyValueStore store, string key, string found, float value, string why)
    {
        Log.Warning($"'{key}' held {found} ({why}); it is read and kept as {value.ToString(CultureInfo.InvariantCulture)}.");
        store.SetFloat(key, value);
        return value;
    }
}
