/*
 * Maps a typed value onto the int, float and string preferences: reading picks the store by the
 * type of the default, writing by the type of the value, and the two switches must stay in step.
 */
using System.Globalization;
using Engine.Platform;

namespace Pelloq.Internal.Scripts;

/// <summary>A value kept as a stored preference under a fixed key; the default while the key is absent.</summary>
public sealed class Saveable<T>
{
    readonly string _key;
    readonly T _default;

    public Saveable(string key, T defaultValue)
    {
        _key = key;
        _default = defaultValue;
    }

    public string Key => _key;
    public bool Exists => Preferences.HasKey(_key);

    public T Value
    {
        get
        {
            if (!Preferences.HasKey(_key)) return _default;
            // T should be int, float, double, bool or string; other types are read as text, which
            // the cast below cannot turn into T.
            object value = _default switch
            {
                int => Preferences.GetInt(_key),
                float => Preferences.GetFloat(_key),
                double => double.TryParse(Preferences.GetString(_key), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : _default,
                bool => Preferences.GetInt(_key) != 0,
                _ => Preferences.GetString(_key),
            };
            return (T)value;
        }
        set
        {
            switch (value)
            {
                case int i: Preferences.SetInt(_key, i); break;
                case float f: Preferences.SetFloat(_key, f); break;
                // Doubles are kept as round-trip text in the invariant culture, so precision and
                // decimal point survive a change of locale.
                case double d: Preferences.SetString(_key, d.ToString("R", CultureInfo.InvariantCulture)); break;
                case bool b: Preferences.SetInt(_key, b ? 1 : 0); break;
                default: Preferences.SetString(_key, value?.ToString() ?? ""); break;
            }
        }
    }
}
