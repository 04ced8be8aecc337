using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Pinfall.Levels.Generation;

/// <summary>An ordered JSON object for the generator's documents: keys are written in the order they were added.</summary>
public sealed class JsonObject : IEnumerable<KeyValuePair<string, object>>
{
    private readonly List<KeyValuePair<string, object>> _members = [];

    public void Add(string key, object value) => _members.Add(new(key, value));

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => _members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// Writes the generator's documents: one value a line, indented by one space a level, whole numbers (<c>int</c>,
/// <c>long</c>) as written and floating-point numbers always with a decimal point in their shortest round-trip form,
/// so a document regenerated from the same layout is the same bytes.
/// </summary>
public static class JsonText
{
    /// <summary>The document <paramref name="value"/>, indented, with a closing newline.</summary>
    public static string Indented(object value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        return sb.Append('\n').ToString();
    }

    /// <summary><paramref name="value"/> on one line, items separated by ", " and keys by ": ".</summary>
    public static string Compact(object value)
    {
        var sb = new StringBuilder();
        Write(sb, value, -1);
        return sb.ToString();
    }

    /// <summary>
    /// <paramref name="x"/> rounded to <paramref name="digits"/> decimals exactly (ties to even, on the exact binary
    /// value), then read back as the nearest double: the same number on every machine.
    /// </summary>
    public static double Round(double x, int digits)
    {
        if (!double.IsFinite(x) || x == 0)
            return x;
        long bits = BitConverter.DoubleToInt64Bits(x);
        bool negative = bits < 0;
        int exponent = (int)((bits >> 52) & 0x7FF);
        long mantissa = bits & 0xFFFFFFFFFFFFFL;
        if (exponent == 0)
            exponent = 1;
        else
            mantissa |= 1L << 52;
        exponent -= 1075;
        // |x| · 10^digits = mantissa · 10^digits · 2^exponent, rounded to a whole number.
        var scaled = new BigInteger(mantissa) * BigInteger.Pow(10, digits);
        BigInteger whole;
        if (exponent >= 0)
            whole = scaled << exponent;
        else
        {
            var denominator = BigInteger.One << -exponent;
            whole = BigInteger.DivRem(scaled, denominator, out var remainder);
            var twice = remainder * 2;
            if (twice > denominator || (twice == denominator && !whole.IsEven))
                whole += 1;
        }
        var text = whole.ToString(CultureInfo.InvariantCulture).PadLeft(digits + 1, '0');
        var number = digits == 0 ? text : text[..^digits] + "." + text[^digits..];
        var result = double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
        return negative ? -result : result;
    }

    /// <summary>A floating-point number in its shortest round-trip form, with at least one decimal ("18.0", "-0.0").</summary>
    public static string Float(double x)
    {
        if (double.IsNaN(x))
            return "NaN";
        if (double.IsInfinity(x))
            return x > 0 ? "Infinity" : "-Infinity";
        var s = x.ToString("R", CultureInfo.InvariantCulture);
        if (s.Contains('E'))
        {
            // Shortest digits with an exponent, as "1e-05" or "1e+16".
            var e = s.IndexOf('E');
            var mantissa = s[..e];
            var power = int.Parse(s[(e + 1)..], CultureInfo.InvariantCulture);
            return $"{mantissa}e{(power < 0 ? "-" : "+")}{Math.Abs(power):00}";
        }
        if (s == "0" && double.IsNegative(x))
            return "-0.0";
        return s.Contains('.') ? s : s + ".0";
    }

    private static void Write(StringBuilder sb, object value, int level)
    {
        switch (value)
        {
            case string s:
                WriteString(sb, s);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int i:
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case long l:
                sb.Append(l.ToString(CultureInfo.InvariantCulture));
                break;
            case uint u:
                sb.Append(u.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                sb.Append(Float(d));
                break;
            case float f:
                sb.Append(Float(f));
                break;
            case JsonObject o:
                WriteItems(sb, o.Select(m => ((string?)m.Key, m.Value)), '{', '}', level);
                break;
            case IEnumerable e:
                WriteItems(sb, e.Cast<object>().Select(v => ((string?)null, v)), '[', ']', level);
                break;
            default:
                throw new ArgumentException($"a {value.GetType().Name} cannot be written as JSON");
        }
    }

    private static void WriteItems(StringBuilder sb, IEnumerable<(string? Key, object Value)> items, char open, char close, int level)
    {
        var list = items.ToList();
        if (list.Count == 0)
        {
            sb.Append(open).Append(close);
            return;
        }
        sb.Append(open);
        var inner = level < 0 ? -1 : level + 1;
        for (var k = 0; k < list.Count; k++)
        {
            if (k > 0)
                sb.Append(level < 0 ? ", " : ",");
            if (level >= 0)
                sb.Append('\n').Append(' ', inner);
            if (list[k].Key is { } key)
            {
                WriteString(sb, key);
                sb.Append(": ");
            }
            Write(sb, list[k].Value, inner);
        }
        if (level >= 0)
            sb.Append('\n').Append(' ', level);
        sb.Append(close);
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c > 0x7E)
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
