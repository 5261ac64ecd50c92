using Engine;

/// <summary>Change-only setters: store the new value and answer true when it differs.</summary>
public static class SetPropertyUtilityExt
{
    public static bool SetColor(ref Color32 currentValue, Color32 newValue)
    {
        if (currentValue == newValue) return false;
        currentValue = newValue;
        return true;
    }

    /// <summary>Two nulls are equal; otherwise the current value's equality decides.</summary>
    public static bool SetClass<T>(ref T? currentValue, T? newValue) where T : class
    {
        if ((currentValue is null && newValue is null) || (currentValue is not null && currentValue.Equals(newValue))) return false;
        currentValue = newValue;
        return true;
    }
}
