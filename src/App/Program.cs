using Platform.Hosting;
using Platform.Storage;

namespace Tavrin.App;

public static class Program
{
    public static int Main()
    {
        StoredPreferences.Current = FilePreferenceStore.OpenDefault();
        DesktopHost host;
        try
        {
            host = new DesktopHost(GameWindow.Title);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (host) new GameWindow(host).Run();
        return 0;
    }
}
