namespace MilkshakeRally.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Milkshake Rally");
        return 0;
    }
}
