@echo off
rem Starts Zorlun Launch from the folder this file is in; options go to the game.
start "" "%~dp0game\ZorlunLaunch.Desktop.exe" %*
