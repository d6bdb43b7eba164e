; The Windows installer, built on any system by NSIS's makensis (packaging/setup.sh gives it the
; defines below): the game for the one user who installs it, without administrator rights, with a
; Start-menu entry, an entry in Apps & Features and an uninstaller that leaves the saved game.
;   VERSION   the game's version        FROM   the published Windows folder
;   OUTFILE   the installer to write    FILES  the include file that lists what FROM holds
;   ICON      the game's icon, which the installer and the uninstaller show too
; The game is a 64-bit program, and so is the installer (which Wine without its 32-bit half runs too).
Target amd64-unicode
ManifestDPIAware true
RequestExecutionLevel user
; zlib, not LZMA: its decoder in the installer is under the zlib licence, like the rest of NSIS's program.
SetCompressor /SOLID zlib
!include "FileFunc.nsh"

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\org.doubledeck.Doubledeck"

Name "Doubledeck"
Icon "${ICON}"
UninstallIcon "${ICON}"
Caption "Doubledeck ${VERSION} Setup"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\Doubledeck"
InstallDirRegKey HKCU "${UNINSTALL_KEY}" "InstallLocation"
BrandingText "Doubledeck ${VERSION}"
ShowInstDetails nevershow
ShowUninstDetails nevershow
VIProductVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "Doubledeck"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "FileDescription" "Doubledeck Setup"
VIAddVersionKey "CompanyName" "The Doubledeck developers"
VIAddVersionKey "LegalCopyright" "Copyright (C) 2026 The Doubledeck developers"
VIAddVersionKey "OriginalFilename" "doubledeck-${VERSION}-setup.exe"

Page directory
Page instfiles
UninstPage uninstConfirm
UninstPage instfiles

Section
  SetShellVarContext current
  SetOutPath "$INSTDIR"
  !include "${FILES}"
  WriteUninstaller "$INSTDIR\uninstall.exe"
  CreateShortCut "$SMPROGRAMS\Doubledeck.lnk" "$INSTDIR\doubledeck.exe" "" "$INSTDIR\doubledeck.exe" 0 "" "" "Stack cards, merge equal ones, reach 2048"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "Doubledeck"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "The Doubledeck developers"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "URLInfoAbout" "https://doubledeck.org/"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\doubledeck.exe,0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" $0
SectionEnd

; Only what the installer put there goes: a folder chosen for the game that holds other files keeps them.
Section "Uninstall"
  SetShellVarContext current
  !include "${FILES}.uninstall"
  Delete "$INSTDIR\uninstall.exe"
  RMDir "$INSTDIR"
  Delete "$SMPROGRAMS\Doubledeck.lnk"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd
