using Toybox.Platform;

namespace VSDK;

/// <summary>How the install-referrer service answered a connection.</summary>
public enum ReferrerResponse
{
    Ok = 0,
    ServiceUnavailable = 1,
    FeatureNotSupported = 2,
    DeveloperError = 3,
}

/// <summary>One answer of the install-referrer service: the referrer text, or a response code and perhaps an exception.</summary>
public sealed record InstallReferrerAnswer(ReferrerResponse ResponseCode, string? Referrer = null, Exception? Exception = null)
{
    public bool IsError => ResponseCode != ReferrerResponse.Ok || Exception != null;
}

/// <summary>The store's install-referrer service: says where the installation came from.</summary>
public interface IInstallReferrerService
{
    void GetInstallReferrer(Action<InstallReferrerAnswer> answer);
}

/// <summary>The desktop has no store that installed the app: the service is not available.</summary>
public sealed class DesktopInstallReferrer : IInstallReferrerService
{
    public static readonly DesktopInstallReferrer Instance = new();

    public void GetInstallReferrer(Action<InstallReferrerAnswer> answer) =>
        answer(new InstallReferrerAnswer(ReferrerResponse.FeatureNotSupported, Exception: new PlatformNotSupportedException("not available")));
}

/// <summary>The install referrer, asked of the store's service (on the desktop, a service that is not available).</summary>
public static class AndroidReferrer
{
    private static Brell.RunLocal<IInstallReferrerService> service;

    /// <summary>The service in use; the desktop's unless a run sets its own.</summary>
    public static IInstallReferrerService Service
    {
        get => service.Value ?? DesktopInstallReferrer.Instance;
        set => service.Set(value);
    }

    /// <summary>
    /// Asks for the install referrer: <paramref name="success"/> with the referrer when the service
    /// answers with one; on an error the errors are logged and <paramref name="fail"/> hears the
    /// exception's message, or "Unknown" when there is none.
    /// </summary>
    public static void GetInstallReferrer(Action<string>? success, Action<string>? fail)
    {
        Service.GetInstallReferrer(answer =>
        {
            if (!answer.IsError)
            {
                if (answer.Referrer != null) success?.Invoke(answer.Referrer);
                return;
            }
            Log.Error("Error occurred!");
            if (answer.Exception != null) Log.Error("Exception message: " + answer.Exception.Message);
            Log.Error("Response code: " + answer.ResponseCode);
            fail?.Invoke(answer.Exception?.Message ?? "Unknown");
        });
    }
}
