# Reading 64-bit Mach-O binaries (the macOS build) on any machine; sourced by scripts/package.sh and
# scripts/check-package.sh.

# macho_minos FILE: the macOS version a 64-bit Mach-O binary was built for ("15.0"), read from its
# LC_BUILD_VERSION load command; fails for anything else.
macho_minos() {
  local f=$1 ncmds off i cmd size v
  _u32() { od -An -tu4 -j "$1" -N 4 "$f" | tr -d ' '; }
  [ "$(_u32 0)" = 4277009103 ] || return 1 # 0xfeedfacf, little-endian 64-bit
  ncmds=$(_u32 16); off=32
  for ((i = 0; i < ncmds; i++)); do
    cmd=$(_u32 $off); size=$(_u32 $((off + 4)))
    if [ "$cmd" = 50 ]; then v=$(_u32 $((off + 12))); echo "$((v >> 16)).$(((v >> 8) & 255))"; return 0; fi
    [ -n "$size" ] && [ "$size" -gt 0 ] || return 1
    off=$((off + size))
  done
  return 1
}

# macho_signed FILE: true when the binary carries a code signature (LC_CODE_SIGNATURE); Apple silicon runs
# no arm64 code without one, an ad-hoc signature will do.
macho_signed() {
  local f=$1 ncmds off i size
  _u32() { od -An -tu4 -j "$1" -N 4 "$f" | tr -d ' '; }
  [ "$(_u32 0)" = 4277009103 ] || return 1
  ncmds=$(_u32 16); off=32
  for ((i = 0; i < ncmds; i++)); do
    [ "$(_u32 $off)" = 29 ] && return 0
    size=$(_u32 $((off + 4)))
    [ -n "$size" ] && [ "$size" -gt 0 ] || return 1
    off=$((off + size))
  done
  return 1
}
