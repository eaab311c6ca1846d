using Ashveil.TableCompiler;

// TableCompiler <source folder> <output folder>: every content/tables/<Name>.tsv becomes <Name>.bytes.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: TableCompiler <source folder> <output folder>");
    return 2;
}
var errors = Compiler.CompileFolder(args[0], args[1]);
foreach (string error in errors) Console.Error.WriteLine(error);
if (errors.Count > 0) return 1;
Console.WriteLine($"TableCompiler: tables compiled into {args[1]}");
return 0;
