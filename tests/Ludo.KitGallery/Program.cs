using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Platform;
using Ludo.Platform.Raylib;
using Ludo.Platform.Ui;

namespace Ludo.KitGallery;

/// <summary>
/// Opens the game's window at its default size, shows each page of the kit in turn and writes it to
/// FOLDER/NAME.png (default artifacts/kit). Usage: Ludo.KitGallery [FOLDER] [PAGE ...]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("artifacts", "kit");
        var only = args.Skip(1).ToHashSet(StringComparer.Ordinal);
        var pages = Pages.All.Where(p => only.Count == 0 || only.Contains(p.Name)).ToList();
        if (DisplayProbe.Check() is { } noDisplay)
        {
            Console.Error.WriteLine("The gallery needs a graphical display (run it under xvfb-run): " + noDisplay);
            return 2;
        }
        var settings = Path.Combine(Path.GetTempPath(), "ludo-kit-gallery-" + Environment.ProcessId);
        // The settings live in the engine's services, so they are set once the window's engine exists.
        var host = new RaylibHost(new RaylibHostOptions { Title = "Ludo kit gallery", Resizable = false });
        AppPlayerPrefs.Configure(settings);
        AppPlayerPrefs.SetInt(Prefs.CurrLang, (int)Lang.English);
        var built = new Dictionary<string, SceneObject>();
        host.Engine.Scenes.Register("KitGallery", () => new SceneObject("Canvas", Place.Stretch)
        {
            new Canvas(),
            pages.Select(p => built[p.Name] = p.Build().Named("page_" + p.Name)),
        });
        var errors = 0;
        host.Engine.ErrorRaised += e => { errors++; Console.Error.WriteLine("gallery: " + e); };
        var written = new List<string>();
        host.Engine.StartRoutine(Walk(host, built, folder, written));
        var exit = host.Run("KitGallery");
        foreach (var path in written) Console.WriteLine("gallery: wrote " + path);
        try { Directory.Delete(settings, true); } catch (IOException) { }
        if (exit != HostExit.Finished)
        {
            Console.Error.WriteLine(host.Failure ?? "The window closed early.");
            return 1;
        }
        return errors == 0 ? 0 : 1;
    }

    // Inactive objects are not found by path, so the pages are kept as built.
    static IEnumerator Walk(RaylibHost host, Dictionary<string, SceneObject> pages, string folder, List<string> written)
    {
        yield return null;
        foreach (var name in pages.Keys.ToList())
        {
            foreach (var (page, obj) in pages) obj.SetActive(page == name);
            for (var i = 0; i < 4; i++) yield return null;
            var path = Path.Combine(folder, name + ".png");
            host.Renderer.CaptureNextFrame(path);
            written.Add(path);
            yield return null;
            yield return null;
        }
        host.Engine.RequestQuit();
    }

    static SceneObject Named(this SceneObject obj, string name)
    {
        obj.name = name;
        return obj;
    }
}
