using Microsoft.AspNetCore.StaticFiles;

namespace Glimmerday.ContentServer;

/// <summary>Content types of the game's own file kinds on top of the framework's table.</summary>
public static class ContentTypes
{
    public static FileExtensionContentTypeProvider Create()
    {
        var provider = new FileExtensionContentTypeProvider();
        // Remote documents are JSON whatever their extension says.
        provider.Mappings[".db"] = "application/json; charset=utf-8";
        provider.Mappings[".json"] = "application/json; charset=utf-8";
        provider.Mappings[".bundle"] = "application/zip";
        provider.Mappings[".atlas"] = "text/plain; charset=utf-8";
        return provider;
    }
}
