namespace Grelvo.Assets;

/// <summary>A package file opened to be patched.</summary>
public sealed class Dad3Updater : IDisposable
{
    private nint rawPkg;

    /// <exception cref="IOException">The file is missing or is no package.</exception>
    public Dad3Updater(string pkgPath)
    {
        rawPkg = PkgFunctions.openPackage(pkgPath);
        if (rawPkg == 0)
            throw new IOException("can't open package: " + pkgPath);
    }

    /// <summary>False when the patch could not be applied; the package is then as it was.</summary>
    public bool applyPatch(string patchPath) => rawPkg != 0 && PkgFunctions.applyPatch(rawPkg, patchPath);

    public void Dispose()
    {
        if (rawPkg != 0)
            PkgFunctions.closePackage(rawPkg);
        rawPkg = 0;
    }
}
