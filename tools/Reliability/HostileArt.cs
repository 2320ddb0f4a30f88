/*
 * Measures how the SVG rasteriser copes with files that refer to outside resources or expand
 * without limit. Run starts a counting web server and a temporary local file, puts their addresses
 * into each text from Cases, and rasterises the results one after another. A case ends as drawn
 * or, on an ArtException, as refused; what the rasteriser left out is collected beside it. The
 * server's counter is read once at the end, so it gives a total and does not tell which case made
 * a request.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using SalonDay.Desktop.Art;

namespace SalonDay.Reliability;

/// <summary>Art files written to reach outside themselves or to blow up, run through the rasteriser
/// while a local web server counts every request they make.</summary>
public static class HostileArt
{
    /// <summary>
    /// Error is null exactly when the file was drawn. Dropped may hold the same entry more than
    /// once.
    /// </summary>
    public sealed record Outcome(string Name, bool Drawn, string Error, List<string> Dropped, double Ms);

    public sealed record Figures(List<Outcome> Cases, int Requests)
    {
        /// <summary>
        /// Needs at least one case, since Max throws on an empty list.
        /// </summary>
        public override string ToString() =>
            string.Join("\n", Cases.Select(c => $"  {c.Name,-26} {(c.Drawn ? "drawn" : "refused"),-8} {c.Ms,8:0.0} ms  dropped {c.Dropped.Count}{(c.Error != null ? "  (" + c.Error + ")" : "")}"))
            + $"\nhostile art: {Cases.Count} files, {Cases.Count(c => c.Drawn)} drawn, {Cases.Count(c => !c.Drawn)} refused, {Requests} requests reached the server, slowest {Cases.Max(c => c.Ms):0} ms";
    }

    const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"64\" height=\"64\">";

    /// <summary>The table of cases; {u} stands for the counting server's address, {f} for a local file.</summary>
    public static IEnumerable<(string name, string svg)> Cases()
    {
        yield return ("xml-stylesheet http", "<?xml version=\"1.0\"?><?xml-stylesheet href=\"{u}/sheet.css\" type=\"text/css\"?>" + Head + "<rect class=\"a\" width=\"9\" height=\"9\"/></svg>");
        // The counter cannot see a local file being read, so for this case only the outcome and
        // the dropped list tell something.
        yield return ("xml-stylesheet file", "<?xml-stylesheet href=\"file://{f}\" type=\"text/css\"?>" + Head + "<rect width=\"9\" height=\"9\"/></svg>");
        // The written href is a harmless local one, and the set element replaces it with an
        // outside address. A check of the href attributes alone would therefore miss it; the
        // animate case works the same way.
        yield return ("set href on use", Head + "<defs><rect id=\"r\" width=\"9\" height=\"9\"/></defs><use href=\"#r\"><set attributeName=\"href\" to=\"{u}/set.svg#r\"/></use>"
            + "<use xlink:href=\"#r\"><set attributeName=\"xlink:href\" to=\"{u}/set2.svg#r\"/></use></svg>");
        yield return ("animate href", Head + "<defs><rect id=\"r\" width=\"9\" height=\"9\"/></defs><use href=\"#r\"><animate attributeName=\"href\" values=\"{u}/anim.svg#r\" dur=\"1s\"/></use></svg>");
        yield return ("image http", Head + "<image href=\"{u}/pic.png\" width=\"9\" height=\"9\"/><image xlink:href=\"file://{f}\" width=\"9\" height=\"9\"/></svg>");
        // The second use names a relative file, which never leads to the counting server.
        yield return ("use outside", Head + "<use href=\"{u}/other.svg#a\"/><use xlink:href=\"other.svg#a\"/></svg>");
        yield return ("fill url outside", Head + "<rect width=\"9\" height=\"9\" fill=\"url({u}/g.svg#g)\"/><rect width=\"9\" height=\"9\" style=\"fill:url('{u}/s.svg#g')\"/></svg>");
        yield return ("style element import", Head + "<style>@import url({u}/import.css); rect { fill: url({u}/x.svg#g) }</style><rect width=\"9\" height=\"9\"/></svg>");
        // In CSS, \75 is an escape for the letter u, so the value means url(...) although a plain
        // text search for that word finds nothing.
        yield return ("style attribute escape", Head + "<rect width=\"9\" height=\"9\" style=\"fill:\\75rl({u}/esc.svg#g)\"/></svg>");
        yield return ("feImage", Head + "<filter id=\"f\"><feImage href=\"{u}/fe.png\"/></filter><rect width=\"9\" height=\"9\" filter=\"url(#f)\"/></svg>");
        yield return ("gradient href outside", Head + "<linearGradient id=\"g\" xlink:href=\"{u}/grad.svg#h\"/><rect width=\"9\" height=\"9\" fill=\"url(#g)\"/></svg>");
        yield return ("link, script, foreign", Head + "<a href=\"{u}/link\"><rect width=\"9\" height=\"9\"/></a><script>fetch('{u}/js')</script><foreignObject><iframe xmlns=\"http://www.w3.org/1999/xhtml\" src=\"{u}/frame\"/></foreignObject></svg>");
        yield return ("external entity", "<!DOCTYPE svg [<!ENTITY x SYSTEM \"{u}/entity\">]>" + Head + "<text>&x;</text></svg>");
        // Each group uses the other, so following the references without a limit or a check for
        // loops would never end.
        yield return ("use loop", Head + "<defs><g id=\"a\"><use href=\"#b\"/></g><g id=\"b\"><use href=\"#a\"/></g></defs><use href=\"#a\"/></svg>");
        yield return ("use 12 deep", Head + Chain(12, fanOut: 1) + "</svg>");
        // Two uses per level over 30 levels make 2^30, about 1.07 billion rects, from a text of a
        // few kilobytes. The next case reaches 10^16 with only 161 uses.
        yield return ("use 30 deep, doubling", Head + Chain(30, fanOut: 2) + "</svg>");
        yield return ("use 16 deep, tenfold", Head + Chain(16, fanOut: 10) + "</svg>");
    }

    /// <summary>Level 0 is a rect; each level holds <paramref name="fanOut"/> uses of the one below; the last level is drawn.</summary>
    public static string Chain(int levels, int fanOut)
    {
        // Chain(2, 2) gives l1 with two uses of l0 and l2 with two uses of l1, so the final use of
        // l2 draws four rects. With zero levels the loop is skipped and the rect is used directly.
        var sb = new StringBuilder("<defs><rect id=\"l0\" width=\"2\" height=\"2\"/>");
        for (int i = 1; i <= levels; i++)
        {
            sb.Append($"<g id=\"l{i}\">");
            for (int k = 0; k < fanOut; k++) sb.Append($"<use href=\"#l{i - 1}\" x=\"{k}\"/>");
            sb.Append("</g>");
        }
        return sb.Append($"</defs><use href=\"#l{levels}\"/>").ToString();
    }

    public static Figures Run(TextWriter progress = null)
    {
        using var server = new CountingServer();
        var file = Path.GetTempFileName();
        // The content is a valid stylesheet, so the case that links this file as one has something
        // to load.
        File.WriteAllText(file, "rect { fill: red }");
        var outcomes = new List<Outcome>();
        try
        {
            foreach (var (name, raw) in Cases())
            {
                // The listener's prefix must end in a slash, and the cases write their own after
                // {u}, so the last one is cut off to avoid a double slash.
                var svg = raw.Replace("{u}", server.Prefix.TrimEnd('/')).Replace("{f}", file);
                var dropped = new List<string>();
                var sw = Stopwatch.StartNew();
                string error = null;
                // Only ArtException counts as a refusal. Another exception ends the whole run,
                // though the file is still deleted and the server closed.
                try { SvgRasterizer.Rasterize(svg, 64, 64, 1, dropped); }
                catch (ArtException e) { error = e.Message; }
                var o = new Outcome(name, error == null, error, dropped, sw.Elapsed.TotalMilliseconds);
                outcomes.Add(o);
                progress?.WriteLine($"  {name}: {(o.Drawn ? "drawn" : "refused: " + error)}; dropped {string.Join(", ", dropped.Distinct())}");
            }
            Thread.Sleep(200); // a request made in the background would arrive about now
            return new Figures(outcomes, server.Requests);
        }
        finally { File.Delete(file); }
    }

    /// <summary>A web server on the loopback that answers everything with a small SVG and counts.</summary>
    sealed class CountingServer : IDisposable
    {
        readonly HttpListener _listener = new();
        /// <summary>
        /// Raised by the serving task and read by the caller's thread, hence the interlocked and
        /// volatile access.
        /// </summary>
        int _requests;
        public string Prefix { get; }
        public int Requests => Volatile.Read(ref _requests);

        public CountingServer()
        {
            for (int attempt = 0; ; attempt++)
            {
                // Ports run from 20000 to 59999, as the upper bound is exclusive. A port that
                // cannot be opened leads to a new draw; the filter lets attempts 0 to 19 fail, and
                // an error on the 21st try leaves the constructor.
                var port = Random.Shared.Next(20000, 60000);
                Prefix = $"http://127.0.0.1:{port}/";
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add(Prefix);
                try { _listener.Start(); break; }
                catch (HttpListenerException) when (attempt < 20) { }
            }
            _ = Task.Run(Serve);
        }

        async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext c;
                // Closing the listener makes the pending wait throw, and that is how this task
                // ends.
                try { c = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                // Counted before the answer is sent, so a request whose client has gone away still
                // counts.
                Interlocked.Increment(ref _requests);
                // The rect carries the id r, so an outside reference ending in #r would find its
                // target if it were fetched.
                var body = Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"9\" height=\"9\"><rect id=\"r\" width=\"9\" height=\"9\" fill=\"red\"/></svg>");
                try { c.Response.ContentType = "image/svg+xml"; await c.Response.OutputStream.WriteAsync(body); c.Response.Close(); }
                catch (Exception) { }
            }
        }

        public void Dispose()
        {
            try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        }
    }
}
