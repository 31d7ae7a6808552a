using System.Runtime.CompilerServices;

namespace CropSlide.Runtime.Events;

/// <summary>
/// Turns an event key (an enumeration or an integer type) into its integer value without boxing.
/// Size and signedness are read once per type, so the JIT folds the conversion to a single load.
/// </summary>
internal static class EventIndex<TEventType> where TEventType : struct
{
    private static readonly bool s_unsigned;
    private static readonly string? s_error;

    static EventIndex()
    {
        var type = typeof(TEventType);
        var underlying = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        var code = Type.GetTypeCode(underlying);
        switch (code)
        {
            case TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64:
                s_unsigned = false;
                break;
            case TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64:
                s_unsigned = true;
                break;
            default:
                s_error = $"event key type {type} is neither an enumeration nor an integer type";
                break;
        }
    }

    /// <summary>Forces the type check, so an unusable key type fails where the list is made.</summary>
    public static void Validate()
    {
        if (s_error != null) throw new NotSupportedException(s_error);
    }

    /// <summary>The key's integer value, or -1 when it does not fit a non-negative list index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Of(TEventType key)
    {
        if (Unsafe.SizeOf<TEventType>() == 4)
        {
            var v = Unsafe.As<TEventType, int>(ref key);
            return v < 0 ? -1 : v; // a uint above int.MaxValue reads as negative: out of range either way
        }
        if (Unsafe.SizeOf<TEventType>() == 1)
            return s_unsigned ? Unsafe.As<TEventType, byte>(ref key) : Math.Max(-1, (int)Unsafe.As<TEventType, sbyte>(ref key));
        if (Unsafe.SizeOf<TEventType>() == 2)
            return s_unsigned ? Unsafe.As<TEventType, ushort>(ref key) : Math.Max(-1, (int)Unsafe.As<TEventType, short>(ref key));
        var l = Unsafe.As<TEventType, long>(ref key);
        return l is < 0 or > int.MaxValue ? -1 : (int)l;
    }
}
