/*
 * Walks an object whose type is known only at run time and hands its elements to a typed callback.
 * A null or non-enumerable object never reaches the callback, and the enumerator is disposed even
 * when the callback throws.
 */
using System.Collections;
using System.Reflection;
using Engine;

namespace Client.Library;

/// <summary>Enumeration of any enumerable object through reflection.</summary>
public static class AOTSafe
{
    /// <summary>Calls the action with each element in order (an element that is not a T raises a cast error); nothing for none.</summary>
    public static void Foreach<T>(object? enumerable, Action<T?> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (enumerable is null) return;
        var type = enumerable.GetType();
        if (!typeof(IEnumerable).IsAssignableFrom(type))
        {
            EngineLog.Error("Object does not implement IEnumerable interface");
            return;
        }
        // Looked up on the interface, so an explicitly implemented GetEnumerator is found too.
        var getEnumerator = typeof(IEnumerable).GetMethod(nameof(IEnumerable.GetEnumerator));
        if (getEnumerator is null)
        {
            EngineLog.Error("Failed to get 'GetEnumberator()' method info from IEnumerable type");
            return;
        }
        IEnumerator enumerator;
        try { enumerator = (IEnumerator)getEnumerator.Invoke(enumerable, null)!; }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps exceptions, so the inner one is rethrown with its stack trace; the
            // throw below is never reached.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        try
        {
            while (enumerator.MoveNext())
            {
                var item = enumerator.Current;
                // A null element becomes default: with T as int the action gets 0 instead of a
                // failed unboxing.
                action(item is null ? default : (T)item);
            }
        }
        finally
        {
            (enumerator as IDisposable)?.Dispose();
        }
    }
}
