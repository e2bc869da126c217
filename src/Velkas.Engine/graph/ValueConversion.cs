namespace Velkas.Engine.Graph;

/// <summary>
/// The conversions a blackboard allows between a written or requested type and a variable's type:
/// the same or an assignable type, enums to and from their numbers, and numbers between numeric types.
/// </summary>
internal static class ValueConversion
{
    public static bool TryConvert(object? value, Type target, out object? result)
    {
        result = null;
        if (value is null)
            return !target.IsValueType || Nullable.GetUnderlyingType(target) is not null;

        if (target.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }

        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        if (underlying.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }

        if (!IsNumberOrEnum(value.GetType()) || !IsNumberOrEnum(underlying))
            return false;

        try
        {
            if (underlying.IsEnum)
            {
                result = Enum.ToObject(underlying, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            }
            var number = value.GetType().IsEnum ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : value;
            result = Convert.ChangeType(number, underlying, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
        {
            return false;
        }
    }

    /// <summary>Equality after bringing <paramref name="expected"/> to the type of <paramref name="actual"/>.</summary>
    public static bool SameValue(object? actual, object? expected)
    {
        if (actual is null || expected is null)
            return actual is null && expected is null;
        return TryConvert(expected, actual.GetType(), out var converted) && Equals(actual, converted);
    }

    private static bool IsNumberOrEnum(Type type) =>
        type.IsEnum || Type.GetTypeCode(type) is TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16
            or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64
            or TypeCode.Single or TypeCode.Double or TypeCode.Decimal;
}
