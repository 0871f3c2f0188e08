// One collector of log lines serves every test.
global using LogLines = Kuon.TestSupport.LogCapture;
using Kuon.TestSupport;
