System.Console.WriteLine("CarCombat");
