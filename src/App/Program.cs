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
            host = new DesktopHost(Table.Title);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (host)
        {
            Table.Build(host);
            host.Run();
        }

        return 0;
    }
}
