namespace Glimmerday.Config;

/// <summary>
/// The most a server may send: documents, pictures (file and unpacked pixels) and bundles (file and what its
/// entries unpack to). Over a limit the download fails with a log line and leaves no file behind.
/// </summary>
public static class DownloadLimits
{
    private const double Gigabyte = 1024d * 1024 * 1024;

    public static long DocumentBytes => Read(GameSettings.MaxDocumentBytes, 4L << 20);
    public static long PictureBytes => Read(GameSettings.MaxPictureBytes, 16L << 20);
    public static long PicturePixels => Read(GameSettings.MaxPicturePixels, 4096L * 4096);
    public static long BundleBytes => Read(GameSettings.MaxBundleBytes, 64L << 20);
    public static long BundleUnpackedBytes => Read(GameSettings.MaxBundleUnpackedBytes, 256L << 20);

    // At least a kilobyte (a limit of 0 would read as "none"), at most 2 GB (what one array can hold).
    private static long Read(string name, long fallback) => (long)GameSettings.GetClamped(name, fallback, 1024, 2 * Gigabyte);
}
