using System.Globalization;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow.Profile;

/// <summary>
/// One stored setting with its one range: every page that shows or edits it uses this, so a slider
/// cannot offer what another page would refuse, and a stored value outside it is brought in on read.
/// </summary>
public sealed class FloatSetting(string key, float min, float max, float defaultValue)
{
    public string Key { get; } = key;

    public float Min { get; } = min;

    public float Max { get; } = max;

    public float Default { get; } = defaultValue;

    public float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default;

    /// <summary>The stored value, checked; <paramref name="fallback"/> (default: <see cref="Default"/>) when none is stored.</summary>
    public float Read(KeyValueStore store, float? fallback = null) => StoredValues.ReadFloat(store, Key, Clamp(fallback ?? Default), Min, Max);

    public float Read(float? fallback = null) => Read(Engine.Current.Store, fallback);

    /// <summary>Stores a value, brought into range first (with a diagnostic line when it was not).</summary>
    public float Write(KeyValueStore store, float value)
    {
        float kept = Clamp(value);
        if (kept != value) Log.Warning($"{Key} {value.ToString(CultureInfo.InvariantCulture)} is outside {Min.ToString(CultureInfo.InvariantCulture)}..{Max.ToString(CultureInfo.InvariantCulture)}; {kept.ToString(CultureInfo.InvariantCulture)} is stored.");
        store.SetFloat(Key, kept);
        return kept;
    }

    public float Write(float value) => Write(Engine.Current.Store, value);
}
