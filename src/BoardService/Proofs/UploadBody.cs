using Microsoft.AspNetCore.Http.Features;

namespace Tiltstrike.BoardService.Proofs;

/// <summary>Reads a request body of at most a given size; a longer one is given up on without being read whole.</summary>
internal static class UploadBody
{
    /// <summary>The body's bytes, or null when it is, or announces to be, longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContext context, int maxBytes)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            // The server then stops a body sent in chunks, whose length nobody announced, at the same size.
            limit.MaxRequestBodySize = maxBytes;
        }
        if (context.Request.ContentLength > maxBytes)
        {
            return null;
        }
        using var body = new MemoryStream();
        byte[] chunk = new byte[16 << 10];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > maxBytes)
                {
                    return null;
                }
                body.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException error) when (error.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        return body.ToArray();
    }
}
