namespace ConcreteCrown.Platform.Services;

/// <summary>
/// Decides whether a text may be handed to the desktop's browser: only an absolute http or https
/// address, trimmed of surrounding white space, with a host and nothing that a launcher could
/// read as a second argument or an option.
/// </summary>
public static class BrowserAddress
{
    public static bool TryParse(string? text, out Uri? address, out string reason)
    {
        address = null;
        string trimmed = (text ?? string.Empty).Trim();
        if (trimmed.Length == 0)
        {
            reason = "the address is empty";
            return false;
        }
        if (trimmed.Length > 2048)
        {
            reason = "the address is longer than 2048 characters";
            return false;
        }
        foreach (char c in trimmed)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "the address holds white space or a control character";
                return false;
            }
        }
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out Uri? parsed))
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the scheme '{parsed.Scheme}' is not http or https";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address names no host";
            return false;
        }
        address = parsed;
        reason = string.Empty;
        return true;
    }
}
