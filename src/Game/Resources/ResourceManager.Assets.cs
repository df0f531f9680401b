using Tarvo.Engine;

/// <summary>Node assets: packed one per archive in the packaged game, read straight from their
/// ".prefab" source files on the development desktop.</summary>
public sealed partial class ResourceManager
{
    private SourcePictures? sourceFiles;

    /// <summary>
    /// Delivers the node asset at <paramref name="path"/> (an asset path ending in ".prefab", with or
    /// without a leading "Assets/"). Packaged: the archive at <see cref="AssetBundleUrl"/>, the asset it
    /// holds under the archive's own name. A missing archive logs "LoadAssetBundle Fail!" + path and
    /// calls nothing back; an archive without that asset calls back with none.
    /// </summary>
    public void LoadAssetBundle(string path, Action<NodeAsset?>? callback) => LoadNodeAsset(path, callback, null);

    /// <summary>Reads a node asset as <see cref="LoadAssetBundle"/> does, for the loaders whose files the
    /// game needs: the asset (none for an archive without it), or what is wrong with the archive (or
    /// the source file), named by its asset path; the caller then owns the log line, since what the
    /// loss means is the caller's to say.</summary>
    internal void ReadAssetBundle(string path, Action<FileResult<NodeAsset?>> done) =>
        LoadNodeAsset(path, asset => done(FileResult<NodeAsset?>.Found(asset)), fault => done(fault.For(path)));

    private void LoadNodeAsset(string path, Action<NodeAsset?>? callback, Action<FileFault>? failed)
    {
        if (IsInWindowsEditor())
        {
            LoadSourceAsset(path, callback, failed);
            return;
        }

        string url = AssetBundleUrl(path);
        if (failed is not null)
        {
            Loader.ReadAssetBundle(url, result =>
            {
                if (result.Ok)
                {
                    callback?.Invoke(result.Value!.LoadAsset(AssetNameOf(result.Value)));
                }
                else
                {
                    failed(result.Fault!);
                }
            });
            return;
        }

        Loader.LoadAssetBundle(url, archive =>
        {
            if (archive is null)
            {
                Log.Error("LoadAssetBundle Fail!" + path);
                return;
            }

            callback?.Invoke(archive.LoadAsset(AssetNameOf(archive)));
        });
    }

    /// <summary>
    /// Delivers the sprite atlas of an atlas asset (a path ending in ".spriteatlas"), packed as the
    /// archive base/"sources"/"prefab"/p, p being the path with "/" turned into "\", "Assets\Sources\"
    /// removed, lower-cased and ".spriteatlas" turned into "atlas.kbundle"; the archive's node asset
    /// carries an <see cref="AtlasComponent"/>. The development desktop loads no atlases.
    /// </summary>
    public void LoadAtlas(string path, Action<SpriteAtlas?>? callback)
    {
        if (!path.EndsWith(".spriteatlas", StringComparison.Ordinal))
        {
            Log.Error("LoadAtlas Path Error" + path);
            return;
        }

        if (IsInWindowsEditor())
        {
            return;
        }

        Loader.LoadAssetBundle(AtlasUrl(path), archive =>
        {
            if (archive is null)
            {
                return;
            }

            // The atlas is read once with the asset and shared by every copy, so a passing copy is
            // enough to reach the holder's field.
            var copy = archive.LoadAsset(AssetNameOf(archive))?.Instantiate(SC.Runtime);
            var atlas = copy?.GetScript<AtlasComponent>()?.spriteAtlas;
            copy?.Destroy();
            callback?.Invoke(atlas);
        });
    }

    /// <summary>Where the archive of a sprite atlas lies: below "sources/prefab", the atlas path without
    /// "Assets/Sources/", lower-cased, ".spriteatlas" turned into "atlas.kbundle". Its folders are joined
    /// with the platform's separator, as every other location is: a literal backslash would name a
    /// file no Linux or macOS folder holds.</summary>
    public static string AtlasUrl(string path)
    {
        string p = path.Replace('/', '\\').Replace("Assets\\Sources\\", string.Empty, StringComparison.Ordinal).ToLowerInvariant()
            .Replace(".spriteatlas", "atlas.kbundle", StringComparison.Ordinal);
        return Path.Combine([ResourceURL.GetBaseAssetURL(), "sources", "prefab", .. p.Split('\\', StringSplitOptions.RemoveEmptyEntries)]);
    }

    /// <summary>The name of the asset an archive holds: the archive's name after its last "/"
    /// (backslashes count as "/") without ".kbundle". Unlike <see cref="CHelper.GetFileName"/>, a name
    /// with no separator at all is kept whole rather than turned into the empty text: the packer names
    /// each archive by its bare asset name, which must find that asset.</summary>
    internal static string AssetNameOf(AssetArchive archive)
    {
        string name = archive.Name.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..];
        return name.EndsWith(".kbundle", StringComparison.Ordinal) ? name[..^".kbundle".Length] : name;
    }

    /// <summary>
    /// The development desktop loads no archives, so the asset is read from its source file instead:
    /// the prefix-stripped path below the project's asset folder (case kept, since source file names
    /// are mixed-case), with its pictures taken from the "Sources" folder. It still arrives on a later
    /// frame through the text loader, like every other load.
    /// </summary>
    private void LoadSourceAsset(string path, Action<NodeAsset?>? callback, Action<FileFault>? failed)
    {
        string dataPath = Path.GetFullPath(ResourceURL.Device.DataPath);
        string file = GetRightPath(Path.Combine(dataPath, StripAssetPrefix(path)));
        // Asset paths come from configuration files; one that climbs out of the project's asset folder
        // is refused rather than read.
        if (!Path.GetFullPath(file).StartsWith(dataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Report(FileProblem.Missing, "missing: outside the project's asset folder", " (outside the project's asset folder)");
            return;
        }

        sourceFiles ??= new SourcePictures(SourcesFolder(ResourceURL.Device));
        var source = sourceFiles;
        Loader.ReadTxt(file, result =>
        {
            if (result.Fault is { } fault)
            {
                if (fault.Problem == FileProblem.Missing)
                {
                    Report(FileProblem.Missing, fault.Why, string.Empty);
                }
                else
                {
                    Report(FileProblem.Damaged, "damaged: " + fault.Why, string.Empty);
                }

                return;
            }

            string text = result.Value!;
            if (text.Length == 0)
            {
                Report(FileProblem.Damaged, "damaged: the file is empty", string.Empty);
                return;
            }

            NodeAsset asset;
            try
            {
                asset = NodeAsset.Parse(text, Path.GetFileNameWithoutExtension(file), source, file);
            }
            catch (Exception e) when (e is AssetFormatException or InvalidDataException)
            {
                // A named file that is no picture (or no clip) fails the asset, as it fails the
                // archive it would be packed in.
                Report(FileProblem.Damaged, "damaged: " + e.Message, " (" + e.Message + ")");
                return;
            }

            callback?.Invoke(asset);
        });

        void Report(FileProblem problem, string why, string detail)
        {
            if (failed is null)
            {
                Log.Error("LoadAssetBundle Fail!" + path + detail);
            }
            else
            {
                failed(new FileFault(file, problem, why));
            }
        }
    }

    /// <summary>
    /// The pictures and clips of source assets, read from the "Sources" folder as an archive would
    /// give them: a path that can name no file there (one holding a NUL, or one the file system
    /// refuses) or a file that cannot be read is simply not in the source, so the asset reader warns
    /// and leaves the field empty instead of the read throwing out of the frame.
    /// </summary>
    private sealed class SourcePictures(string root) : IAssetSource
    {
        private readonly DirectoryAssetSource files = new(root);

        public string SourceName => files.SourceName;

        public Texture? GetTexture(string path) => Read(path, files.GetTexture);

        public AudioClip? GetAudioClip(string path) => Read(path, files.GetAudioClip);

        private static T? Read<T>(string path, Func<string, T?> read)
            where T : class
        {
            if (path.Contains('\0', StringComparison.Ordinal))
            {
                return null;
            }

            try
            {
                return read(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return null;
            }
        }
    }
}
