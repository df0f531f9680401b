/*
 * Packs sprite atlas lists into archives, each holding one sheet image and the node asset that
 * maps sprite names to rectangles on it. PackAtlases drives the work file by file: AtlasPictures
 * validates the list, DrawSheet loads, arranges and draws the pictures, and the result is written
 * and then read back as a check. Bad input surfaces as a PackException naming the atlas file,
 * which ends the pack. The pictures and the sheet live in native memory, so DrawSheet releases
 * them itself, on failure too.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Raylib_cs;
using Tarvo.Engine;
using Rl = Raylib_cs.Raylib;

namespace Tarvo.Packer;

public static partial class AssetPacker
{
    /// <summary>Space left around each picture on a sheet, so filtering never bleeds a neighbour in.</summary>
    private const int AtlasPadding = 2;

    /// <summary>Widest sheet made; pictures go in rows of this width at most.</summary>
    private const int MaxSheetWidth = 2048;

    /// <summary>
    /// Every "*.spriteatlas" below Sources (a JSON object whose "pictures" lists picture paths below
    /// Sources) packed as the atlas archive the game's atlas loader reads: the pictures drawn onto one
    /// sheet, tallest first in rows, and one node asset whose <c>AtlasComponent</c> holds a sprite per
    /// picture (named like the picture's file) over its rectangle of the sheet. "Sources/UI/Common.spriteatlas"
    /// becomes "sources/prefab/ui/commonatlas.kbundle", whose asset is "commonatlas".
    /// </summary>
    private static int PackAtlases(string sourcesDir, string outDir)
    {
        int count = 0;
        foreach (string file in SortedFiles(sourcesDir, "*.spriteatlas"))
        {
            string relative = Path.GetRelativePath(sourcesDir, file).Replace('\\', '/');
            string archive = "sources/prefab/" + relative.ToLowerInvariant().Replace(".spriteatlas", "atlas.kbundle", StringComparison.Ordinal);
            // Taken from the lower-cased archive path, so the asset is "commonatlas", while the
            // atlas inside and its sheet keep the source's spelling, "Common".
            string assetName = Path.GetFileNameWithoutExtension(archive);
            string atlasName = Path.GetFileNameWithoutExtension(file);
            var pictures = AtlasPictures(file);
            string sheetPath = "Atlas/" + atlasName + ".png";
            var (sheet, sprites) = DrawSheet(file, sourcesDir, pictures, sheetPath);

            var atlas = new JsonObject { ["name"] = atlasName, ["sprites"] = sprites };
            var asset = new JsonObject
            {
                ["name"] = assetName,
                ["scripts"] = new JsonArray(new JsonObject
                {
                    ["type"] = nameof(AtlasComponent),
                    ["fields"] = new JsonObject { ["spriteAtlas"] = atlas },
                }),
            };

            string target = Path.Combine(outDir, archive);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // The block closes the file before it is read back below; with the stream still open,
            // the check could meet a locked or incomplete file.
            using (var output = File.Create(target))
            {
                AssetArchive.Write(output, assetName, asset.ToJsonString(), [new KeyValuePair<string, byte[]>(sheetPath, sheet)]);
            }

            try
            {
                var read = AssetArchive.Read(File.ReadAllBytes(target), Path.GetFileName(target));
                if (read.LoadAsset(assetName) is null)
                {
                    throw new PackException(file, "its archive holds no atlas asset");
                }
            }
            catch (Exception e) when (e is InvalidDataException or AssetFormatException)
            {
                throw new PackException(file, "its archive would not load: " + e.Message, e);
            }

            count++;
        }

        return count;
    }

    /// <summary>
    /// Returns the paths in the order listed, without touching the disk; DrawSheet checks that they
    /// exist. A missing, empty or non-array "pictures" is refused, as is an entry that is not a
    /// non-empty string.
    /// </summary>
    private static List<string> AtlasPictures(string file)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file));
            if (root is not JsonObject o || o["pictures"] is not JsonArray list || list.Count == 0)
            {
                throw new PackException(file, "an atlas is a JSON object whose \"pictures\" lists picture paths below Sources");
            }

            var pictures = new List<string>(list.Count);
            foreach (var p in list)
            {
                if (p is not JsonValue v || !v.TryGetValue<string>(out var path) || path.Length == 0)
                {
                    throw new PackException(file, "every entry of \"pictures\" must be a picture path below Sources");
                }

                pictures.Add(path);
            }

            return pictures;
        }
        catch (JsonException e)
        {
            throw new PackException(file, "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>The sheet's PNG bytes and the sprites of the pictures on it.</summary>
    private static unsafe (byte[] Png, JsonArray Sprites) DrawSheet(string file, string sourcesDir, List<string> pictures, string sheetPath)
    {
        // Holds the native images that the outer finally unloads, so an image must be added here
        // once loaded or it would leak.
        var images = new List<(string Name, Raylib_cs.Image Image)>(pictures.Count);
        try
        {
            foreach (string path in pictures)
            {
                string full = Path.GetFullPath(Path.Combine(sourcesDir, path));
                // GetFullPath has already resolved any "..", and the added separator stops a
                // sibling such as "SourcesOld" from passing as a path below "Sources".
                if (!full.StartsWith(sourcesDir + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
                {
                    throw new PackException(file, $"names the picture {path}, which is not below Sources");
                }

                var image = Rl.LoadImageFromMemory(Path.GetExtension(full).ToLowerInvariant(), File.ReadAllBytes(full));
                if (image.Width <= 0 || image.Height <= 0)
                {
                    throw new PackException(file, $"names {path}, which is no picture");
                }

                // Must run before the image is added: Image is a struct and conversion may replace
                // its pixel pointer, so a copy stored earlier would point at freed memory.
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add((Path.GetFileNameWithoutExtension(path), image));
            }

            // Tallest first, in rows no wider than the sheet; the sheet is as tall as its rows.
            var order = new List<int>(images.Count);
            for (int i = 0; i < images.Count; i++)
            {
                order.Add(i);
            }

            // Swapping a and b makes the height order descending. Ties go by ordinal name, so the
            // layout does not hang on the machine's culture.
            order.Sort((a, b) => images[b].Image.Height != images[a].Image.Height
                ? images[b].Image.Height.CompareTo(images[a].Image.Height)
                : string.CompareOrdinal(images[a].Name, images[b].Name));
            // Indexed by position in the list, not by drawing order, so the sprites below can be
            // written in the order the atlas file gives.
            var places = new (int X, int Y)[images.Count];
            // x and y are the next free corner. Pictures of 100x50 and 60x40 land at (2, 2) and
            // (104, 2); x ends at 166, so the sheet is 166 wide and 2 + 50 + 2 = 54 tall.
            int x = AtlasPadding, y = AtlasPadding, rowHeight = 0, width = 0;
            foreach (int i in order)
            {
                var img = images[i].Image;
                // Starting a new row cannot help such a picture, so it is refused first. The
                // widest that fits is 2044 pixels, with 2 of padding on each side.
                if (img.Width + (2 * AtlasPadding) > MaxSheetWidth)
                {
                    throw new PackException(file, $"the picture {pictures[i]} is wider than a sheet ({MaxSheetWidth} pixels)");
                }

                // A row's first picture never wraps, since the check above has shown that it fits
                // from the left padding.
                if (x + img.Width + AtlasPadding > MaxSheetWidth)
                {
                    x = AtlasPadding;
                    y += rowHeight + AtlasPadding;
                    rowHeight = 0;
                }

                places[i] = (x, y);
                x += img.Width + AtlasPadding;
                rowHeight = Math.Max(rowHeight, img.Height);
                // x already includes the padding after the picture, so the widest row's right
                // margin is counted.
                width = Math.Max(width, x);
            }

            int height = y + rowHeight + AtlasPadding;
            var sheet = Rl.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
            var sprites = new JsonArray();
            try
            {
                for (int i = 0; i < images.Count; i++)
                {
                    var img = images[i].Image;
                    var (px, py) = places[i];
                    // Source and target rectangles have the same size and the tint is white, so
                    // pixels are copied unscaled and with their colours unchanged.
                    Rl.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(px, py, img.Width, img.Height), Raylib_cs.Color.White);
                    sprites.Add(new JsonObject
                    {
                        ["name"] = images[i].Name,
                        ["texture"] = sheetPath,
                        ["rect"] = new JsonArray((JsonNode)px, py, img.Width, img.Height),
                        ["pivot"] = new JsonArray((JsonNode)0.5, 0.5),
                    });
                }

                int size = 0;
                byte* png;
                // The native call expects a C string, hence the explicit zero at the end, and
                // fixed keeps the pointer valid during the call.
                fixed (byte* type = ".png\0"u8)
                {
                    png = Rl.ExportImageToMemory(sheet, (sbyte*)type, &size);
                }

                if (png is null || size <= 0)
                {
                    throw new PackException(file, "its sheet could not be encoded");
                }

                // Copied into a managed array first, because MemFree releases the native buffer
                // that the span looks at.
                var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
                Rl.MemFree(png);
                return (bytes, sprites);
            }
            finally
            {
                Rl.UnloadImage(sheet);
            }
        }
        finally
        {
            foreach (var (_, image) in images)
            {
                Rl.UnloadImage(image);
            }
        }
    }
}
