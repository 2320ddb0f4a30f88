using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;

namespace SalonDay.Reliability;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "render-art")
        {
            var log = new DebugLog();
            var cat = new ArtCatalog(AssetPaths.Art, log);
            Directory.CreateDirectory(args[1]);
            int n = 0;
            foreach (var e in cat.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var img = SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, 1);
                File.WriteAllBytes(Path.Combine(args[1], e.Key.Replace('/', '_') + ".png"), SvgRasterizer.EncodePng(img));
                n++;
            }
            Console.WriteLine($"{n} pieces of art rendered to {args[1]}");
            return 0;
        }
        if (args.Length == 1 && args[0] == "hostile-art")
        {
            var f = HostileArt.Run(Console.Out);
            Console.WriteLine(f);
            return f.Requests == 0 ? 0 : 1;
        }
        Console.Error.WriteLine("usage: render-art DIR | hostile-art");
        return 2;
    }
}
