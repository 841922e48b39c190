using System.Globalization;

namespace com.quillora;

/// <summary>
/// How portal payload values convert to the records' field types. Integers round half to even; an unsigned
/// value that is negative or out of range keeps the default; decimals and numeric text parse invariantly;
/// booleans come from true/false, non-zero numbers and the texts "true"/"false".
/// </summary>
public static class PortalJson
{
    private static bool TryNumber(JsonItem v, out decimal value)
    {
        value = 0;
        if (v.IsNumber) return decimal.TryParse(v.ToJson(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        if (v.IsString) return decimal.TryParse(v.AsString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        return false;
    }

    public static uint ToUInt(this JsonItem? v, uint defaultValue = 0)
    {
        if (v is null || !TryNumber(v, out decimal d)) return defaultValue;
        d = Math.Round(d, MidpointRounding.ToEven);
        return d >= 0 && d <= uint.MaxValue ? (uint)d : defaultValue;
    }

    public static int ToInt(this JsonItem? v, int defaultValue = 0)
    {
        if (v is null || !TryNumber(v, out decimal d)) return defaultValue;
        d = Math.Round(d, MidpointRounding.ToEven);
        return d >= int.MinValue && d <= int.MaxValue ? (int)d : defaultValue;
    }

    public static float ToFloat(this JsonItem? v, float defaultValue = 0f)
    {
        if (v is null) return defaultValue;
        double d;
        if (v.IsNumber) d = v.AsDouble(double.NaN);
        else if (!v.IsString || !double.TryParse(v.AsString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return defaultValue;
        return double.IsFinite(d) && d <= float.MaxValue && d >= float.MinValue ? (float)d : defaultValue;
    }

    public static decimal ToDecimal(this JsonItem? v, decimal defaultValue = 0m) =>
        v is not null && TryNumber(v, out decimal d) ? d : defaultValue;

    public static bool ToBool(this JsonItem? v, bool defaultValue = false)
    {
        if (v is null) return defaultValue;
        if (v.IsBool) return v.AsBool();
        if (v.IsNumber) return TryNumber(v, out decimal d) ? d != 0 : defaultValue;
        if (v.IsString) return v.AsString() switch { "true" => true, "false" => false, _ => defaultValue };
        return defaultValue;
    }

    /// <summary>A string as it is, anything else as its JSON text.</summary>
    public static string TextForm(this JsonItem v) => v.IsString ? v.AsString() : v.ToJson();

    /// <summary>A member's text when it is a string, else the default (null and other kinds alike).</summary>
    public static string TextOr(this JsonItem o, string key, string defaultValue) =>
        o[key] is { IsString: true } s ? s.AsString() : defaultValue;

    /// <summary>The payload as a JSON object, or null.</summary>
    public static JsonItem? ParseObject(string? json) =>
        Json.TryParse(json, out var item, out _) && item.IsObject ? item : null;

    /// <summary>A number as invariant decimal text.</summary>
    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
    public static string Number(decimal n) => n.ToString(CultureInfo.InvariantCulture);
}
