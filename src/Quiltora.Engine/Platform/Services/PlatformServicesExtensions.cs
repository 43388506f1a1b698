namespace Quiltora.Engine;

/// <summary>Reaches the outward services of a platform: <c>World.Current.Platform.Services()</c>.</summary>
public static class PlatformServicesExtensions
{
    public static PlatformServices Services(this Platform platform) => PlatformServices.For(platform);
}
