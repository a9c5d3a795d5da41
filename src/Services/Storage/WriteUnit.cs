using System.Data.Common;

namespace Dunmarrow.Services.Storage;

/// <summary>A queued unit of writing work and its caller's answer, given only once its transaction has committed.</summary>
internal abstract class WriteUnit(CancellationToken cancellationToken)
{
    public CancellationToken Token { get; } = cancellationToken;

    /// <summary>A unit of one writing statement, which undoes only itself when it fails.</summary>
    public bool OneStatement { get; init; }

    public bool Cancelled => Token.IsCancellationRequested;

    public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);

    public abstract void Complete();

    public abstract void Fail(Exception e);

    public abstract void Cancel();

    /// <summary>Answers a unit whose caller gave up before it ran; true when it was.</summary>
    public bool CancelIfAsked()
    {
        if (!Cancelled)
            return false;
        Cancel();
        return true;
    }
}

internal sealed class WriteUnit<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) : WriteUnit(cancellationToken)
{
    private T result = default!;

    public TaskCompletionSource<T> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public override async Task RunAsync(DbConnection connection, DbTransaction transaction) => result = await work(connection, transaction);

    public override void Complete() => Answer.TrySetResult(result);

    public override void Fail(Exception e) => Answer.TrySetException(e);

    public override void Cancel() => Answer.TrySetCanceled(Token);
}
