namespace Velmora.Platform;

/// <summary>How one online step ended: <see cref="SignInStatus.Success"/>, cancelled, or failed with <see cref="Error"/>'s text.</summary>
public sealed record OnlineResult<T>(SignInStatus Status, T? Value, string? Error)
{
    public static OnlineResult<T> Done(T value) => new(SignInStatus.Success, value, null);
    public static OnlineResult<T> Failed(string error) => new(SignInStatus.Failed, default, error);
    public static OnlineResult<T> Canceled(string? why = null) => new(SignInStatus.Canceled, default, why);

    public bool Succeeded => Status == SignInStatus.Success;
}
