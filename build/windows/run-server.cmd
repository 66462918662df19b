@echo off
rem Starts the game server that comes with the game; options go to the server.
"%~dp0game\ZorlunLaunch.Server.exe" %*
