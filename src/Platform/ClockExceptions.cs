using System.Diagnostics.CodeAnalysis;

// Where the platform reads the system clock itself (BannedSymbols.txt sends everything else to Platform.Time):
// the clock's own room, and the start-up profile, whose instants bench/startup.sh compares with the launch time
// taken outside the process, so no test clock may stand in for them. Nothing else may.
[assembly: SuppressMessage("ApiDesign", "RS0030", Justification = "The clock's own room.", Scope = "namespaceanddescendants", Target = "~N:Platform.Time")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Justification = "Compared with the launch time outside the process.", Scope = "type", Target = "~T:Platform.Diagnostics.StartupProfile")]
