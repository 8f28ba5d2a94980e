// The kit has an Assert of its own in Quorvel.Core.Util; tests mean xunit's.
global using Assert = Xunit.Assert;
