namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>Names the tutorial package.</summary>
public static class TWPackageInfo
{
    public static string PackageName = "TW Tutorial System";
}
