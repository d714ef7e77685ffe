namespace Velmora; public static class Program { public static int Main(string[] args) { if (args is ["save", ..]) return Progress.SaveCommand.Run(args[1..]); return 0; } }
