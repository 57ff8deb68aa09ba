System.Console.WriteLine("hi"); _ = typeof(Raylib_cs.Raylib);
