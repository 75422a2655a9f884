namespace Zund.Engine;

/// <summary>
/// Runs work that its library cannot be told to stop (a decoder) on a thread of its own, and waits for it at most a
/// deadline: past it the caller gets an <see cref="InvalidDataException"/> and the thread is abandoned, in the
/// background, with a warning. Any failure of the work reaches the caller as an <see cref="InvalidDataException"/>.
/// </summary>
internal static class DeadlineThread
{
    public static T Run<T>(Func<T> work, TimeSpan timeout, string what)
    {
        T? result = default;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = what };
        worker.Start();
        if (!worker.Join(timeout))
        {
            Log.Warning($"{what} ran past its {timeout.TotalSeconds:0.#} s deadline and was abandoned on its thread.");
            throw new InvalidDataException($"decoding took longer than {timeout.TotalSeconds:0.#} s");
        }
        return failure switch
        {
            null => result!,
            OutOfMemoryException => throw new OutOfMemoryException(failure.Message, failure),
            _ => throw new InvalidDataException(failure.Message, failure),
        };
    }
}
