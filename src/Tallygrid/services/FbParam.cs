/*
 * Pairs a parameter name with one value, and the constructor overload chosen sets the type tag
 * saying which value field counts.
 */
namespace Tallygrid.Services;

/// <summary>One typed analytics parameter: a text, a 64-bit whole number or a double.</summary>
public sealed class FbParam
{
    public const int TYPE_STRING = 0;
    public const int TYPE_LONG = 1;
    public const int TYPE_DOUBLE = 2;

    public int type;
    public string parameterName;
    public string stringValue = "";
    public long longValue;
    public double doubleValue;

    public FbParam(string name, string value)
    {
        type = TYPE_STRING;
        parameterName = name;
        // A null text is stored as empty.
        stringValue = value ?? "";
    }

    /// <summary>
    /// An int argument also binds here, so 5 is tagged TYPE_LONG and 5.0 TYPE_DOUBLE.
    /// </summary>
    public FbParam(string name, long value)
    {
        type = TYPE_LONG;
        parameterName = name;
        longValue = value;
    }

    public FbParam(string name, double value)
    {
        type = TYPE_DOUBLE;
        parameterName = name;
        doubleValue = value;
    }
}
