# Reading 64-bit Mach-O binaries (the macOS build) on any machine; sourced by scripts/package.sh and
# scripts/check-package.sh.

_macho_u32() { od -An -tu4 -j "$2" -N 4 "$1" | tr -d ' '; } # _macho_u32 FILE OFFSET, little-endian

# _macho_commands FILE: "COMMAND OFFSET" for each load command; fails for anything but a 64-bit Mach-O file.
_macho_commands() {
  local f=$1 ncmds off i size
  [ "$(_macho_u32 "$f" 0)" = 4277009103 ] || return 1 # 0xfeedfacf
  ncmds=$(_macho_u32 "$f" 16); off=32
  for ((i = 0; i < ncmds; i++)); do
    echo "$(_macho_u32 "$f" $off) $off"
    size=$(_macho_u32 "$f" $((off + 4)))
    [ -n "$size" ] && [ "$size" -gt 0 ] || return 1
    off=$((off + size))
  done
}

# macho_minos FILE: the macOS version the binary was built for ("15.0"), from its LC_BUILD_VERSION.
macho_minos() {
  local cmd off v
  while read -r cmd off; do
    if [ "$cmd" = 50 ]; then v=$(_macho_u32 "$1" $((off + 12))); echo "$((v >> 16)).$(((v >> 8) & 255))"; return 0; fi
  done < <(_macho_commands "$1")
  return 1
}

# macho_signed FILE: true when the binary carries a code signature (LC_CODE_SIGNATURE); Apple silicon runs
# no arm64 code without one, an ad-hoc signature will do.
macho_signed() {
  local commands
  commands=$(_macho_commands "$1") || return 1
  grep -q '^29 ' <<< "$commands"
}
