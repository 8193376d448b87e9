// Typed forms: the arguments are boxed in order and handed to the late-bound forms.
public sealed partial class ThreadManager
{
    /// <summary>
    /// Run puts a new Task on the worker pool and returns it without waiting. An exception in the
    /// action is logged inside the task, which still becomes done, so isDone does not mean success.
    /// A null action throws ArgumentNullException from the Task constructor, unlike the main-thread
    /// forms, which answer null with null or default.
    /// </summary>
    public static Task Call(Action action) => Run(action, Array.Empty<object?>());
    /// <summary>
    /// The result is read from returnObject once isDone is true; null there can be a real null or
    /// the trace of a logged exception.
    /// </summary>
    public static Task Call<TResult>(Func<TResult> func) => Run(func, Array.Empty<object?>());
    public static void CallOnMainThread(Action action) => RunOnMainThread(action, Array.Empty<object?>());
    /// <summary>
    /// Convert turns null into the default, so a null func, a time-out and a logged exception look
    /// alike: a Func of int gives 0 for each, the same as a real 0.
    /// </summary>
    public static TResult? CallOnMainThread<TResult>(Func<TResult> func) => Convert<TResult>(RunOnMainThread(func, Array.Empty<object?>()));
    /// <summary>
    /// On the main thread the action has already run when this returns, so the task is done; from a
    /// worker it waits for a later RunFrame. A null action gives a null task, so check it before
    /// polling.
    /// </summary>
    public static Task? CallOnMainThreadAsync(Action action) => RunOnMainThreadAsync(action, Array.Empty<object?>());
    public static Task? CallOnMainThreadAsync<TResult>(Func<TResult> func) => RunOnMainThreadAsync(func, Array.Empty<object?>());

    public static Task Call<T1>(Action<T1> action, T1 arg1) => Run(action, new object?[] { arg1 });
    /// <summary>
    /// Wrapping arg1 in a new array keeps it one argument even when T1 is itself an object array,
    /// whose elements would otherwise be spread over the parameters.
    /// </summary>
    public static Task Call<T1, TResult>(Func<T1, TResult> func, T1 arg1) => Run(func, new object?[] { arg1 });
    public static void CallOnMainThread<T1>(Action<T1> action, T1 arg1) => RunOnMainThread(action, new object?[] { arg1 });
    public static TResult? CallOnMainThread<T1, TResult>(Func<T1, TResult> func, T1 arg1) => Convert<TResult>(RunOnMainThread(func, new object?[] { arg1 }));
    public static Task? CallOnMainThreadAsync<T1>(Action<T1> action, T1 arg1) => RunOnMainThreadAsync(action, new object?[] { arg1 });
    public static Task? CallOnMainThreadAsync<T1, TResult>(Func<T1, TResult> func, T1 arg1) => RunOnMainThreadAsync(func, new object?[] { arg1 });

    /// <summary>
    /// DynamicInvoke binds by position, and the compiler can not check the array: two swapped
    /// arguments of one type would run silently with wrong values, and of unrelated types would
    /// fail only at run time, in the log.
    /// </summary>
    public static Task Call<T1, T2>(Action<T1, T2> action, T1 arg1, T2 arg2) => Run(action, new object?[] { arg1, arg2 });
    public static Task Call<T1, T2, TResult>(Func<T1, T2, TResult> func, T1 arg1, T2 arg2) => Run(func, new object?[] { arg1, arg2 });
    public static void CallOnMainThread<T1, T2>(Action<T1, T2> action, T1 arg1, T2 arg2) => RunOnMainThread(action, new object?[] { arg1, arg2 });
    public static TResult? CallOnMainThread<T1, T2, TResult>(Func<T1, T2, TResult> func, T1 arg1, T2 arg2) => Convert<TResult>(RunOnMainThread(func, new object?[] { arg1, arg2 }));
    public static Task? CallOnMainThreadAsync<T1, T2>(Action<T1, T2> action, T1 arg1, T2 arg2) => RunOnMainThreadAsync(action, new object?[] { arg1, arg2 });
    public static Task? CallOnMainThreadAsync<T1, T2, TResult>(Func<T1, T2, TResult> func, T1 arg1, T2 arg2) => RunOnMainThreadAsync(func, new object?[] { arg1, arg2 });

    public static Task Call<T1, T2, T3>(Action<T1, T2, T3> action, T1 arg1, T2 arg2, T3 arg3) => Run(action, new object?[] { arg1, arg2, arg3 });
    public static Task Call<T1, T2, T3, TResult>(Func<T1, T2, T3, TResult> func, T1 arg1, T2 arg2, T3 arg3) => Run(func, new object?[] { arg1, arg2, arg3 });
    public static void CallOnMainThread<T1, T2, T3>(Action<T1, T2, T3> action, T1 arg1, T2 arg2, T3 arg3) => RunOnMainThread(action, new object?[] { arg1, arg2, arg3 });
    public static TResult? CallOnMainThread<T1, T2, T3, TResult>(Func<T1, T2, T3, TResult> func, T1 arg1, T2 arg2, T3 arg3) => Convert<TResult>(RunOnMainThread(func, new object?[] { arg1, arg2, arg3 }));
    public static Task? CallOnMainThreadAsync<T1, T2, T3>(Action<T1, T2, T3> action, T1 arg1, T2 arg2, T3 arg3) => RunOnMainThreadAsync(action, new object?[] { arg1, arg2, arg3 });
    /// <summary>
    /// Value-type arguments are boxed here, so the main thread sees their values at the time of the
    /// call; objects are shared and may change before the frame runs them.
    /// </summary>
    public static Task? CallOnMainThreadAsync<T1, T2, T3, TResult>(Func<T1, T2, T3, TResult> func, T1 arg1, T2 arg2, T3 arg3) => RunOnMainThreadAsync(func, new object?[] { arg1, arg2, arg3 });

    /// <summary>
    /// The array must hold exactly as many elements as the delegate has parameters; a missing one
    /// still compiles and ends as a logged parameter-count exception.
    /// </summary>
    public static Task Call<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Run(action, new object?[] { arg1, arg2, arg3, arg4 });
    public static Task Call<T1, T2, T3, T4, TResult>(Func<T1, T2, T3, T4, TResult> func, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Run(func, new object?[] { arg1, arg2, arg3, arg4 });
    public static void CallOnMainThread<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => RunOnMainThread(action, new object?[] { arg1, arg2, arg3, arg4 });
    public static TResult? CallOnMainThread<T1, T2, T3, T4, TResult>(Func<T1, T2, T3, T4, TResult> func, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Convert<TResult>(RunOnMainThread(func, new object?[] { arg1, arg2, arg3, arg4 }));
    public static Task? CallOnMainThreadAsync<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => RunOnMainThreadAsync(action, new object?[] { arg1, arg2, arg3, arg4 });
    public static Task? CallOnMainThreadAsync<T1, T2, T3, T4, TResult>(Func<T1, T2, T3, T4, TResult> func, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => RunOnMainThreadAsync(func, new object?[] { arg1, arg2, arg3, arg4 });
    // A null result reads as the type's default; a value of another type is the caller's error.
    static TResult? Convert<TResult>(object? value) => value is null ? default : (TResult)value;
}
