Console.Error.WriteLine("TableCompiler: not built yet.");
return 1;
