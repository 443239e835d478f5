namespace NearMiss.Platform;

/// <summary>Which addresses the game may send requests to: HTTPS anywhere, plain HTTP only to this machine.</summary>
public static class UrlPolicy
{
    /// <summary>Null when the address may be used, else why not.</summary>
    public static string? WhyRefused(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "no address is set";
        if (url.Any(char.IsControl)) return $"{SafeText.Quote(url)} holds control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return $"{SafeText.Quote(url)} is not an absolute address";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp)
            return uri.IsLoopback ? null : $"{SafeText.Quote(url)} is plain HTTP to another machine; use HTTPS (plain HTTP is allowed only to a loopback address)";
        return $"{SafeText.Quote(url)} is neither HTTPS nor HTTP";
    }
}
