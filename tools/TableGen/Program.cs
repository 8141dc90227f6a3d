/*
 * Takes the repository root as its one argument, exiting with 1 if Tidecrest.sln isn't there.
 */
using Tidecrest.TableGen;

if (args.Length != 1 || !File.Exists(Path.Combine(args[0], "Tidecrest.sln")))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/TableGen -- <repository root>");
    return 1;
}

TableGenerator.Write(args[0]);
Console.WriteLine("Tables, configuration, terms and balance figures written.");
return 0;
